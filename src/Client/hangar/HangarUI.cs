using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>The hangar's screen view: the root of the hangar's template, beside the hangar's controller.</summary>
public sealed class HangarUI : BaseUI
{
    /// <summary>An error modal over the hangar hides its popups first.</summary>
    public override void HideUI()
    {
        if (HangarMain.Instance is { } hangar)
        {
            hangar.FiltersPopup?.Node.SetActive(false);
            hangar.ErrorPopup?.Node.SetActive(false);
        }
    }
}
