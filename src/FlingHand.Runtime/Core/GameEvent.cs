namespace FlingHand.Runtime.Core;

/// <summary>
/// An event without arguments. Listeners read what they need from the raiser. A listener whose
/// target is a destroyed component or object is skipped and dropped; a throwing listener is logged
/// and the others still run.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public static GameEvent operator +(GameEvent e, Action a) { e.AddListener(a); return e; }
    public static GameEvent operator -(GameEvent e, Action a) { e.RemoveListener(a); return e; }

    /// <summary>Calls every live listener, in subscription order.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            if (IsDead(l.Target)) { RemoveListener(l); continue; }
            try { l(); }
            catch (Exception ex)
            {
                if (onError != null) onError(ex);
                else Console.Error.WriteLine($"event listener failed: {ex}");
            }
        }
    }

    private static bool IsDead(object? target) => target switch
    {
        Component c => !Component.IsAlive(c),
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
