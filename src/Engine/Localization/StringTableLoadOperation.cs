namespace Showroom.Engine.Localization;

/// <summary>
/// An asynchronous load of a string table (<see cref="LocalizedStringDatabase.GetTableAsync"/>). The file
/// is read off the main thread; the operation becomes done, and <see cref="Completed"/> runs, on the main
/// thread in the frame's system update (step 7) after the read finished. Yield it in a routine, poll
/// <see cref="IsDone"/> or add a <see cref="Completed"/> handler.
/// </summary>
public sealed class StringTableLoadOperation : IAsyncOperation
{
    private Action<StringTableLoadOperation>? _completed;

    internal StringTableLoadOperation(string tableName, string language)
    {
        TableName = tableName;
        Language = language;
    }

    /// <summary>The table asked for.</summary>
    public string TableName { get; }

    /// <summary>The language asked for (the result may be in the fallback language; see <see cref="Result"/>).</summary>
    public string Language { get; }

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>None while running; Succeeded with a <see cref="Result"/>, or Failed.</summary>
    public AsyncOperationStatus Status { get; private set; }

    /// <summary>The table (Succeeded), else null.</summary>
    public StringTable? Result { get; private set; }

    /// <summary>Why the load failed, or, on success in the fallback language, why the asked language was not used; else null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Called once on the main thread when the load is done. A handler added after that runs at once.
    /// A handler that throws is logged and the others still run.
    /// </summary>
    public event Action<StringTableLoadOperation> Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Main thread: publishes the outcome and runs the handlers.</summary>
    internal void Complete(StringTable? result, string? error)
    {
        if (IsDone) return;
        Result = result;
        Error = error;
        Status = result is not null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers)) Invoke(h);
    }

    private void Invoke(Action<StringTableLoadOperation> handler)
    {
        try { handler(this); }
        catch (Exception e)
        {
            Log.Error($"Localization: a completion handler of the load of table '{TableName}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    public override string ToString() => $"load of table '{TableName}' ({Language}): {(IsDone ? Status.ToString() : "running")}";
}
