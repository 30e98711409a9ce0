using CardClient.Rules;

namespace CardClient.Shell;

// The normal game and the scripted first match, the sign-out, the audio mix and the render size.
public sealed partial class GameShell
{
    /// <summary>Logs the change and switches between the normal game and the first match.</summary>
    public static void ChangeGameMode(GameMode mode)
    {
        GameDebug.Log("Setting GameMode: {0}", mode);
        if (mode == GameMode.Normal)
        {
            ExitTutorial();
            ShellLinks.Tutorial?.TeardownServer();
            S.gameMode = GameMode.Normal;
            return;
        }
        S.gameMode = GameMode.Tutorial;
        if (Instance is not null)
            LoadFirstMatch();
    }

    /// <summary>The first match's script ended: back to the normal game.</summary>
    public static void CompleteTutorial()
    {
        GameDebug.Log("Completed First User Experience{0}", "PvP");
        ChangeGameMode(GameMode.Normal);
    }

    private static void ExitTutorial()
    {
        UIStateManager.Instance.SetState(UIState.State.Main);
        SetPhase(Phase.MainUI);
    }

    /// <summary>Three guarded steps (data, build, script), each logged; without a match to play the main screen follows instead.</summary>
    private static void LoadFirstMatch()
    {
        GameDebug.Log("Loading FUE PvP Game...");
        if (ShellLinks.Tutorial is not { } tutorial)
        {
            GameDebug.Warning("There is no first-match tutorial: the normal game goes on");
            S.gameMode = GameMode.Normal;
            ToMainScreen();
            return;
        }
        Game? match = null;
        // The first match draws from a fixed seed, so that it plays the same way every time.
        S.rng = new RandomNumberGenerator(FirstMatchFlag.Seed);
        Guarded("OnFUERequestLoaded FUE GetFUEData", () =>
        {
            (match, S.fueRuleset) = tutorial.GetFirstMatchData();
            if (match is null || S.fueRuleset is null)
                throw new InvalidOperationException("the first match or its rule set could not be read");
        });
        // A match without its rule set could not be played to its end: it is not entered either.
        if (match is null || S.fueRuleset is null)
        {
            SkipFirstMatch();
            return;
        }
        SetCurrentGame(match);
        Guarded("OnFUERequestLoaded FUE game init", () => InitGame(match!, S.fueRuleset!));
        Guarded("OnFUERequestLoaded FUE BeginTutorial", tutorial.BeginTutorial);
        if (S.theGame is null)
        {
            SkipFirstMatch();
            return;
        }
        UIStateManager.Instance.SetState(UIState.State.Game_FUE);
        SetPhase(Phase.FUE_Game);
    }

    /// <summary>
    /// Entering a first match that cannot be made would leave its screen with nothing to play; it is marked
    /// as played, so that no later start tries it again, and the normal game goes on.
    /// </summary>
    private static void SkipFirstMatch()
    {
        GameDebug.Error("The first match could not be made: it is skipped and the normal game goes on");
        FirstMatchFlag.Set();
        S.fueRuleset = null;
        S.gameMode = GameMode.Normal;
        ToMainScreen();
    }

    private static void Guarded(string step, Action action)
    {
        try
        {
            action();
            GameDebug.Log("{0} success", step);
        }
        catch (Exception e)
        {
            GameDebug.Error("{0} failed: {1}", step, e.Message);
        }
    }

    /// <summary>Signs the player out: the account, chat, challenges, guild, inbox, then the account service. Rule sets, match and phase stay.</summary>
    public void Logout() => ShellLinks.Logout.Run();

    public void StartPELLIX_GuestAccountOnly() => ShellLinks.Accounts?.StartAccountService();

    public void EndPELLIX_GuestAccountOnly() => ShellLinks.Accounts?.EndAccountService();

    public void StartPELLIX_UpgradeAccount()
    {
    }

    /// <summary>The maintenance popup's button: it may show again later.</summary>
    public void OnCloseDialogFromMaintenance() => maintenanceDialogId = 0;

    /// <summary>
    /// Shows the maintenance popup unless it is queued or shown already. A popup dropped without its button
    /// (a queue clear, a forced dialog) no longer counts, so a later maintenance result shows it again.
    /// </summary>
    public void ShowMaintenancePopup()
    {
        if (maintenanceDialogId != 0 && PopUpManager.IsPopupRequestAlive(maintenanceDialogId))
            return;
        maintenanceDialogId = PopUpManager.ShowOk("Server Mantenance",
            "The Korvalis Vanmark® server is down for maintenence. Please try again later.", OnCloseDialogFromMaintenance);
        if (maintenanceDialogId == -1)
            maintenanceDialogId = 0;
    }

    /// <summary>The three exposed levels of the global mixer from the settings; nothing before the audio bundle brought the mixer.</summary>
    public void UpdateAudioMix() => AudioMixLevels.UpdateAudioMix();

    /// <summary>The audio manager's global mixer, once the audio bundle has loaded.</summary>
    public Engine.Audio.AudioMixer? GetGlobalAudioMixer() => AudioMixLevels.GlobalMixer;

    /// <summary>The render size of a choice, from the screen size taken on the first frame (integer division).</summary>
    public (int Width, int Height) RenderSize(ScreenResolution choice) => choice switch
    {
        ScreenResolution.Low => (screenWidth / 3, screenHeight / 3),
        ScreenResolution.LowMed => (screenWidth / 2, screenHeight / 2),
        ScreenResolution.Medium => (screenWidth * 2 / 3, screenHeight * 2 / 3),
        ScreenResolution.High => (screenWidth * 4 / 5, screenHeight * 4 / 5),
        _ => (screenWidth, screenHeight),
    };

    /// <summary>Keeps the choice; the window draws at its own size (the engine has no separate render size).</summary>
    public void SetResolution(ScreenResolution choice)
    {
        screenResolution = choice;
        var (width, height) = RenderSize(choice);
        GameDebug.Log("Render size {0} x {1} ({2})", width, height, choice);
    }
}
