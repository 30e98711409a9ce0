using CardClient.Engine.Logging;

namespace CardClient.Engine.UI;

/// <summary>
/// The listeners of a control's event (a click, a changed value). Listeners run in the order they were
/// added; one that fails is logged and the others still run. A control's callback belongs to that control
/// alone: copies of a template start with none.
/// </summary>
public sealed class UICallback
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A UI listener failed: {e}", "UI");
            }
        }
    }
}

/// <summary>A <see cref="UICallback"/> whose listeners take a value.</summary>
public sealed class UICallback<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A UI listener failed: {e}", "UI");
            }
        }
    }
}
