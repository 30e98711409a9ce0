using CardClient.Shell;

namespace CardClient.Tests.Shell.UI;

/// <summary>A screen view that counts how often it was told to hide its panels.</summary>
public sealed class RecordingView : BaseUI
{
    public int HideCount;

    public bool HasError => hasError;

    public override void HideUI() => HideCount++;
}

/// <summary>Another view type, for the typed look-up of the active view.</summary>
public sealed class OtherView : BaseUI
{
}
