using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The mission campaign: the asset "MissionMenu", made hidden and shown when the state starts; without it
/// the state goes back to the main menu.
/// </summary>
public sealed class MissionsUIState : AssetScreenState
{
    public override State StateType => State.Missions;

    protected override string AssetName => "MissionMenu";

    protected override string MissingMessage => "Failed to load MissionMenu";

    /// <summary>The mission menu's node.</summary>
    public Node? ui => screen;

    public override void Load()
    {
        base.Load();
        LoadScreenAsset();
    }

    protected override void OnScreenMade() => Loaded();

    public override void Start()
    {
        base.Start();
        if (!screen.Alive())
            LeaveEmptyScreen();
    }

    public override void Unload()
    {
        base.Unload();
        ReleaseScreen();
        Unloaded();
    }
}

/// <summary>The view on the mission menu's root; it does nothing of its own.</summary>
public sealed class MissionsUI : BaseUI
{
}
