namespace CardClient.Shell;

/// <summary>
/// The battle screen: every template of the battle bundle as UI modes, and 0.5 s later its mode. It
/// counts as loaded once that mode is up, nothing is loading and a camera is active; unloading gives the
/// templates back and clears the modes at once.
/// </summary>
public class GameUIState : UIState
{
    public const string GameUIBundle = "GameUI";
    private const float ModeDelay = 0.5f;

    private bool modeSwitched;

    public override State StateType => State.Game;

    /// <summary>The UI mode this state shows.</summary>
    protected virtual UIMode Mode => UIMode.GameUI;

    public override void Load()
    {
        base.Load();
        UIServices.Content.LoadAllAssets(GameUIBundle, OnAssetsLoaded);
    }

    private void OnAssetsLoaded(object[]? assets)
    {
        UIManager.AssignUIModes(assets);
        TimerManager.Instance.AddTimer(ModeDelay, (_, _) =>
        {
            UIStateManager.Instance.SetMode(Mode);
            modeSwitched = true;
        });
    }

    public override void LoadUpdate()
    {
        if (modeSwitched && !UIServices.Content.IsLoading && UIServices.IsActiveCamera())
            Loaded();
    }

    public override void Unload()
    {
        base.Unload();
        UIServices.Content.UnloadAllAssets(GameUIBundle, OnAssetsLoaded);
        UIManager.ClearUIModes();
        Unloaded();
    }
}

/// <summary>The scripted first match: the battle screen with the tutorial's mode.</summary>
public sealed class GameFUEUIState : GameUIState
{
    public override State StateType => State.Game_FUE;

    protected override UIMode Mode => UIMode.FUE_GameUI;
}
