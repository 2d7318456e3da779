using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Which pointer source an input component reads.</summary>
public enum InputType { Mouse = 0, Touch = 1 }

/// <summary>Carried as a setting; the pointer sources always read the engine's classic input.</summary>
public enum InputSystem { Legacy = 0, New = 1 }

/// <summary>One pointer with per-frame edges, read once per frame by <see cref="GetInputs"/>.</summary>
public interface IInputHandler
{
    bool FrameDown { get; }
    bool Pressed { get; }
    bool FrameUp { get; }
    /// <summary>Screen pixels from the bottom left.</summary>
    Vector3 Position { get; }
    Vector3 DeltaPosition { get; }
    void GetInputs();
    bool HasPointerStartedOverUi { get; }
}

/// <summary>A receiver of the pointer; true from <see cref="HandleInput"/> hands its records on.</summary>
public interface IInputReceiver
{
    bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList);
    bool Enabled { get; set; }
}

/// <summary>Called in frames without pointer activity.</summary>
public interface IPostUpdate { void PostUpdate(); }

/// <summary>Called when the input component is destroyed.</summary>
public interface IInputOnDestroy { void Destroyed(); }

/// <summary>A record passed between receivers.</summary>
public interface IHandlerData : INullable { }

/// <summary>Accepts records.</summary>
public interface IInsertData { void SetData(IHandlerData inputData); }

/// <summary>The typed form; implementers forward the untyped call to it.</summary>
public interface IInsertData<T> : IInsertData { void SetData(T insertData); }

/// <summary>The records one receiver hands out in one call.</summary>
public struct HandlerOutputData
{
    public List<IHandlerData> handlerDataList;
}

/// <summary>Receivers that asked for records, by the records' exact run-time type.</summary>
public class GenericCollectionInsertData
{
    public Dictionary<Type, List<IInsertData>> collection = new();

    public void Add<T>(Type type, T hello) where T : IInsertData
    {
        if (!collection.TryGetValue(type, out var list)) { list = new List<IInsertData>(); collection[type] = list; }
        list.Add(hello);
    }

    public bool Get(Type t, out List<IInsertData> output)
    {
        if (collection.TryGetValue(t, out var list)) { output = list; return true; }
        output = null!;
        return false;
    }
}

/// <summary>The receivers of an input component in calling order, those with a post-update, and the record subscribers.</summary>
public struct InputMode
{
    public bool init;
    public List<IInputReceiver> inputReceivers;
    public List<IPostUpdate> iPostUpdates;
    public GenericCollectionInsertData genericCollection;

    public InputMode(bool initialized)
    {
        init = initialized;
        inputReceivers = new List<IInputReceiver>();
        iPostUpdates = new List<IPostUpdate>();
        genericCollection = new GenericCollectionInsertData();
    }
}

/// <summary>Typed access to one list of record subscribers.</summary>
public struct DynamicCollection
{
    private readonly List<IInsertData> _list;

    public DynamicCollection(List<IInsertData> list) { _list = list; }

    public bool GetItem<T>(int index, out T output) where T : class
    {
        if (_list is not null && index >= 0 && index < _list.Count && _list[index] is T t) { output = t; return true; }
        output = null!;
        return false;
    }

    public bool GetList<T>(out List<T> output) where T : class
    {
        if (_list is List<T> typed) { output = typed; return true; }
        output = null!;
        return false;
    }
}
