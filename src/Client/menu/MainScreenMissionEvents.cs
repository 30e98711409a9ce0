using CardClient.PvE;

namespace CardClient.Menu;

/// <summary>The main screen's profile-loaded and ruleset-loaded notices, as the mission client's boot hears them.</summary>
public sealed class MainScreenMissionEvents : IMainScreenEvents
{
    public void Subscribe(Action onProfileLoaded, Action onRulesetLoaded)
    {
        MainUI.RegisterProfileLoadedEventHandler(onProfileLoaded);
        MainUI.RegisterRulesetLoadedEventHandler(onRulesetLoaded);
    }

    public void Unsubscribe(Action onProfileLoaded, Action onRulesetLoaded)
    {
        MainUI.UnregisterProfileLoadedEventHandler(onProfileLoaded);
        MainUI.UnregisterRulesetLoadedEventHandler(onRulesetLoaded);
    }
}
