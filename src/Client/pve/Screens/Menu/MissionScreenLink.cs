namespace CardClient.PvE;

/// <summary>The mission client's way to the mission screen: whichever screen is open now, or none.</summary>
public sealed class MissionScreenLink : IMissionScreen
{
    public bool IsOpen => MissionMenu.Me is not null;

    public MissionStage? SelectedMissionStage => MissionMenu.Me?.SelectedMissionStage;

    public void AtomicError() => MissionMenu.Me?.AtomicError();

    public void RefreshRegions() => MissionMenu.Me?.MissionSelect?.RefreshRegions();
}
