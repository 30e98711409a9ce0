using CardClient.Shell;

namespace CardClient.Net;

/// <summary>The net layer's one-button popups, shown through the popup queue.</summary>
public sealed class PopupQueueSeam : IPopupSeam
{
    public int ShowOk(string title, string text, Action? onOk) => PopUpManager.ShowOk(title, text, onOk);

    public bool IsPopupAlive(int handle) => PopUpManager.IsPopupRequestAlive(handle);
}
