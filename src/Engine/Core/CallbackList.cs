using System.Reflection;

namespace Showroom.Engine;

/// <summary>
/// An ordered list of parameterless callbacks: bindings from scene data plus listeners added in code.
/// Removing a listener removes one occurrence that matches target and method; a listener added twice
/// runs twice. Raising an empty list does nothing. An exception in one entry is logged and the rest run.
/// </summary>
public sealed class CallbackList : CallbackListBase
{
    private Action[] _listeners = Array.Empty<Action>();

    public override Type? ValueType => null;
    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener is null) return;
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(null, false);
        var ls = _listeners; // a listener that changes the list does not disturb this pass
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](); }
            catch (Exception e) { ReportListener(ls[i], e); }
        }
    }

    internal static void ReportListener(Delegate d, Exception e)
    {
        if (d.Target is Component c) Lifecycle.ReportException(c, d.Method.Name, e);
        else Log.Error($"{e.GetType().Name} in callback {d.Method.Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>A callback list whose owner passes a value (a slider's value, a dropdown's index...).</summary>
public sealed class CallbackList<T> : CallbackListBase
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public override Type? ValueType => typeof(T);
    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener is null) return;
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener is null) return;
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(value, true);
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](value); }
            catch (Exception e) { CallbackList.ReportListener(ls[i], e); }
        }
    }
}
