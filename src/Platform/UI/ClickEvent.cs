namespace MutantSiege.Platform;

/// <summary>The listeners of a button's click, called in the order they were added.</summary>
/// <remarks>
/// Changing the listeners replaces the array, so a listener may remove or add listeners while the click runs;
/// the change takes effect from the next click. A listener that throws is logged and the rest still run.
/// </remarks>
public sealed class ClickEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the first listener equal to this one (same method on the same target).</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener now; failures go to the engine log of <paramref name="engine"/> when given.</summary>
    public void Invoke(Engine? engine = null)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                (engine ?? Engine.Current).Log.Error($"click listener failed: {e}");
            }
        }
    }

    internal void CopyFrom(ClickEvent other) => _listeners = other._listeners;
}
