using CardClient.Rules;

namespace CardClient.Shell;

// Loading a match by id, with the rule set it is played with, and the way back to the main screen.
public sealed partial class GameShell
{
    private bool _gameRulesetRequested;

    /// <summary>Makes the match the current one (none drops it); its folder gives it its host.</summary>
    public static void SetCurrentGame(Game? game)
    {
        if (ReferenceEquals(S.theGame, game))
            return;
        S.theGame = game;
        if (game is not null)
            ShellLinks.MatchAdopted?.Invoke(game);
    }

    /// <summary>Drops the current match.</summary>
    public static void UnloadGame() => SetCurrentGame(null);

    /// <summary>Asks for the match by id, only on the main screen and only for an id other than the one asked for last.</summary>
    public static void LoadGame(string gameID)
    {
        if (Instance is not { } shell || S.currentPhase != Phase.MainUI || string.Equals(gameID, S.currentGameID, StringComparison.Ordinal))
            return;
        SetCurrentGame(null);
        if (ShellLinks.Server?.LoadGame(gameID, shell.OnGameRequestLoaded) == true)
            S.currentGameID = gameID;
    }

    /// <summary>Rebuilds the match against the rule set inside its own rules scope.</summary>
    public static void InitGame(Game game, Ruleset ruleset)
    {
        using (RulesContext.EnterGame(game, ruleset, RNG()))
            game.Init(ruleset);
    }

    private void OnGameRequestLoaded(short status, string? body)
    {
        if (status == 401)
        {
            UIManager.UnauthorizedError();
            return;
        }
        if (status != 200)
        {
            GameDebug.Error("Game Request Server Error: {0}, {1}", status, body);
            UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (!JsonMapper.TryRead<Game>(body ?? string.Empty, out var game, out _))
        {
            GameDebug.Error("{0}", "Game Request Client Error: Game object did not deserialize when coming from server: " + body);
            // Given up like any other failed load, so that the next time the match is named it is asked again.
            AbandonMatchLoad();
            return;
        }
        SetCurrentGame(game);
        // The same version is built at once, but only with its rule set in hand; otherwise it is fetched.
        if (S.currentRulesetPath is { } path && game.rulesetPath is { } wanted && path.version == wanted.version && S.currentRuleset is { } ruleset)
        {
            InitGame(game, ruleset);
            return;
        }
        SetPhase(Phase.LoadingGameRuleset);
    }

    /// <summary>Each frame in <see cref="Phase.LoadingGameRuleset"/>: asks for the match's rule set until the channel takes the request.</summary>
    private void LoadGameRuleset()
    {
        if (_gameRulesetRequested || ShellLinks.Server is not { } server)
            return;
        if (S.theGame?.rulesetPath is not { } wanted)
        {
            GameDebug.Error("The match names no rule set; it is not loaded");
            AbandonMatchLoad();
            return;
        }
        _gameRulesetRequested = server.GetRulesetURI(wanted.version, OnGameRulesetPathLoaded);
    }

    private void OnGameRulesetPathLoaded(short status, string? body)
    {
        _gameRulesetRequested = false;
        if (status != 200)
        {
            // One popup and no new request each frame: the load is given up and may be asked for again.
            AbandonMatchLoad();
            if (status == 401)
                UIManager.UnauthorizedError();
            else
                UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (S.theGame is not { rulesetPath: { } wanted } game || !JsonMapper.TryRead<RulesetPath>(body ?? string.Empty, out var path, out _))
        {
            GameDebug.Error("The match's rule-set address could not be read: {0}", body);
            AbandonMatchLoad();
            return;
        }
        if (path.version == wanted.version)
            wanted.uri = path.uri;
        if (string.IsNullOrEmpty(wanted.uri))
        {
            GameDebug.Error("The match's rule set {0} has no address", wanted.version);
            AbandonMatchLoad();
            return;
        }
        ShellLinks.Server!.RequestText(wanted.uri, (ok, text) => OnGameRulesetsJsonLoaded(game, ok, text));
        SetPhase(Phase.Loading);
    }

    private void OnGameRulesetsJsonLoaded(Game game, bool ok, string? text)
    {
        if (!ReferenceEquals(game, S.theGame))
            return;
        if (!ok || string.IsNullOrEmpty(text) || !JsonMapper.TryRead<Ruleset>(text, out var ruleset, out _))
        {
            // The match would wait for a rule set that never comes: it is dropped and the player told.
            GameDebug.Error("The rule set of match {0} did not arrive", S.currentGameID);
            AbandonMatchLoad();
            UIManager.ShowErrorModal(ErrorModalType.TryLater);
            return;
        }
        InitGame(game, ruleset);
        if (S.currentRulesetPath is null || S.currentRulesetPath.version < (game.rulesetPath?.version ?? 0))
        {
            S.currentRulesetPath = game.rulesetPath;
            S.currentRuleset = ruleset;
        }
    }

    /// <summary>Back to the main screen's phase without the match, so that it may be asked for again.</summary>
    private static void AbandonMatchLoad()
    {
        SetCurrentGame(null);
        S.currentGameID = null;
        SetPhase(Phase.MainUI);
    }

    /// <summary>The end of a match: back to the main screen.</summary>
    public static void GameFinished()
    {
        SetPhase(Phase.MainUI);
        UIStateManager.Instance.SetState(UIState.State.Main);
    }

    /// <summary>After a resume the battle screen asks for the match afresh: through the matchmaking screen while the network answers.</summary>
    public static bool ReloadGameData()
    {
        if (IsTutorial())
        {
            GameDebug.Warning("Tried to reload game data while in tutorial.");
            return false;
        }
        S.currentGameID = null;
        SetPhase(Phase.MainUI);
        var server = ShellLinks.Server;
        if (server?.IsNetworkAvailable == true)
        {
            UIStateManager.Instance.SetState(UIState.State.EnteringGame);
            server.SetCurrentGameInstance("-1", true);
        }
        else
        {
            UIStateManager.Instance.SetState(UIState.State.Main);
            server?.SetCurrentGameInstance(string.Empty, false);
        }
        return true;
    }
}
