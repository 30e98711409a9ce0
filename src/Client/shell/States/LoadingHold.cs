namespace CardClient.Shell;

/// <summary>
/// One holder's share of the shared loading screen: it takes at most one reference and gives back only the
/// one it took, so a holder can neither leave the screen up nor hide it for another.
/// </summary>
public sealed class LoadingHold
{
    public bool IsHeld { get; private set; }

    public void Show()
    {
        if (IsHeld)
            return;
        IsHeld = true;
        UIStateManager.Instance.ShowLoading();
    }

    public void Hide()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        UIStateManager.Instance.HideLoading();
    }
}
