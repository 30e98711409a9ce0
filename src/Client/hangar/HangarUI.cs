using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>The hangar's screen view: the root of the hangar's template, beside the hangar's controller; an error modal over it shows the standard error popup.</summary>
public sealed class HangarUI : BaseUI
{
}
