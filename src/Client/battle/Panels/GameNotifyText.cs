using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// A short-lived notice label: one notice at a time, each new one showing for <see cref="DefaultLifetime"/>
/// seconds from its own start. Hidden from outside, it drops its timer, so that timer cannot hide a later notice.
/// </summary>
public sealed class GameNotifyText : Component
{
    public float DefaultLifetime = 5f;

    private Node? _textComponent;
    private uint _timerId;

    public uint TimerId => _timerId;

    public string Text => TextNodes.Get(_textComponent ?? Node);

    public void ShowText(string text)
    {
        _textComponent ??= Node;
        TextNodes.Set(_textComponent, text);
        Node.SetActive(true);
        RemoveTimer();
        _timerId = TimerManager.Instance.AddTimer(DefaultLifetime, Hide);
    }

    public void Hide(object? data, string? tag)
    {
        _timerId = 0;
        Node.SetActive(false);
    }

    protected override void OnDeactivate() => RemoveTimer();

    private void RemoveTimer()
    {
        if (_timerId == 0)
            return;
        TimerManager.Instance.RemoveTimer(_timerId);
        _timerId = 0;
    }
}
