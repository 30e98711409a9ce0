namespace CardClient.Shell;

/// <summary>The screens <see cref="UIManager"/> shows, one at a time; <see cref="NumModes"/> is none.</summary>
public enum UIMode
{
    Startup = 0,
    MainUI = 1,
    Hangar = 2,
    GameUI = 3,
    ProfileUI = 4,
    FUE_GameUI = 5,
    MissionMenu = 6,
    NumModes = 7,
}

/// <summary>The UI events <see cref="UIManager"/> broadcasts to its listeners.</summary>
public enum UIEvent
{
    UnauthorizedAccess = 0,
    RefreshPlayerValues = 1,
    DrawHandCard = 2,
    DrawSupportCard = 3,
    RefreshHand = 4,
    RefreshField = 5,
    ReloadGameData = 6,
    NumEvents = 7,
}
