using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.UI;

/// <summary>A control's event: listeners run in the order added; one that throws is logged and the rest still run.</summary>
/// <summary>An event a copied control gets its own list of, with listeners on the template's parts moved to the copy's.</summary>
internal interface ICopiedEvent
{
    object CopyWith(Func<Delegate, Delegate> map);
}

public sealed class UIEvent : ICopiedEvent
{
    readonly List<Action> _listeners = new();

    object ICopiedEvent.CopyWith(Func<Delegate, Delegate> map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners) copy._listeners.Add((Action)map(l));
        return copy;
    }

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Error("A control's listener failed", ex); }
        }
    }
}

public sealed class UIEvent<T> : ICopiedEvent
{
    readonly List<Action<T>> _listeners = new();

    object ICopiedEvent.CopyWith(Func<Delegate, Delegate> map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners) copy._listeners.Add((Action<T>)map(l));
        return copy;
    }

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Error("A control's listener failed", ex); }
        }
    }
}
