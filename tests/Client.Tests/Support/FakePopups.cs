using CardClient.Net;

namespace CardClient.Tests.Support;

/// <summary>A popup queue that records what it was asked to show; a test closes popups by pressing their button.</summary>
public sealed class FakePopups : IPopupSeam
{
    private readonly Dictionary<int, Action?> _open = new();
    private int _next = 1;

    public List<(string Title, string Text)> Shown { get; } = new();

    public int ShowOk(string title, string text, Action? onOk)
    {
        Shown.Add((title, text));
        var handle = _next++;
        _open[handle] = onOk;
        return handle;
    }

    public bool IsPopupAlive(int handle) => _open.ContainsKey(handle);

    /// <summary>Presses the button of every open popup, which closes it.</summary>
    public void PressOk()
    {
        foreach (var (handle, onOk) in _open.ToArray())
        {
            _open.Remove(handle);
            onOk?.Invoke();
        }
    }
}
