using CardClient.Battle;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Rules;
using CardClient.Tests.Battle.Input;
using CardClient.Tests.Battle.Screen;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The first match's battle screen with the shipped first match, its opening dealt, played by mouse.</summary>
public sealed class FirstMatchScreenTests : BattleScreenTest
{
    private FirstMatchAutoPlayer AutoPlayer => new(Host, () => Fue, () => State);

    private PointerPlayer Player => AutoPlayer.Player;

    private FUE_GameUI Fue => (FUE_GameUI)Screen;

    private void ShowFirstMatch()
    {
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        FirstMatchBoard.Prepare(game!, rules, new RandomNumberGenerator(FirstMatchBoard.Seed));
        ShowScreen(templateName: "FUE_GameUI");
        Assert.IsType<FUE_GameUI>(Screen);
        Assert.True(State.IsLocalPlayersTurn());
    }

    private sealed record Played(string Steps, string Lines, int Flags, int Winner);

    /// <summary>Plays the whole first match by mouse, making each lit move and pressing End Turn when it shows, then Continue on the end screen.</summary>
    private Played AutoPlay()
    {
        new Node("GameShell", Host.World.PersistentScene).AddComponent<GameShell>();
        var manager = new Node("TutorialManager", Host.World.PersistentScene).AddComponent<TutorialManager>();
        Host.Step();
        var assets = Host.Runtime.Resources.Assets;
        TutorialManager.ReadFUEData(assets.LoadText("FirstMatch/FUE_GameState"), assets.LoadText("FirstMatch/FUE_Ruleset"), out var game, out var rules);
        UseMatch(game!, ruleset: rules);
        var script = new FUE_Script();
        manager.BeginTutorial(script);
        ShowScreen(templateName: "FUE_GameUI");
        // The match follows the start-up screen, which has gone by then.
        Host.World.FindByPath("UIManager/StartupUI")?.SetActive(false);

        AutoPlayer.PlayToTheEnd(script);
        Assert.True(Host.RunUntil(() => !manager.HasActiveTutorial(), 60 * 10), "Continue ends the tutorial");
        return new Played(string.Join(",", script.Steps), string.Join(",", script.VoiceLines),
            Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY), State.winningPlayer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_auto_player_plays_the_whole_first_match_by_mouse_alike_each_run_and_its_end_sets_the_flag(int run)
    {
        var played = AutoPlay();

        Assert.True(FirstMatchAutoPlayer.Chain == played.Steps, $"run {run}: {played.Steps}");
        Assert.Equal(0, played.Winner);
        Assert.Equal(1, played.Flags & 1);
        Assert.False(GameShell.IsTutorial());
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Equal(FirstMatchAutoPlayer.VoiceLines.Order(), played.Lines.Split(',').Order());
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("the first match makes it", StringComparison.Ordinal)
            || l.Message.StartsWith("The first match waited", StringComparison.Ordinal));
        Assert.Empty(Facade!.Posted);
    }

    [Fact]
    public void Only_the_lit_move_is_taken_and_it_applies_at_once_without_a_post()
    {
        ShowFirstMatch();
        var card = Screen.PlayerHands!.LocalHand.Hand.First(p => p.GetCard()!.instanceId == 1);

        // Nothing lit: the drop is refused and the card goes back to the hand.
        Assert.True(Player.Play(MatchAction.Deploy(0, 1, 0, 0, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1), State));
        Settle();
        Assert.Null(State.board.FindCard(1, 0));

        Fue.Light(new LitMove(1, Region: RegionEnum.Player0));
        Assert.True(Player.Play(MatchAction.Deploy(0, 1, 0, 0, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1), State));
        Settle();

        Assert.NotNull(State.board.FindCard(1, 0));
        Assert.Empty(Facade!.Posted);
        AssertBoardFollowsMatch();
    }

    [Fact]
    public void End_Turn_while_the_board_moves_waits_and_then_ends_the_turn_here_without_a_post()
    {
        ShowFirstMatch();
        Screen.EnableEndTurnButton(true);
        Assert.True(Screen.playerEndTurnHighlight!.ActiveSelf);
        var commander = Screen.GameField!.LocalField.Commander!;
        ProceduralAnimator.Instance.Translate(commander.Node, commander.Transform.Position, 1f, null, null);

        Assert.True(Player.PressEndTurn());
        Host.RunFrames(20);
        Assert.Equal(0, State.playerTurn);

        Assert.True(Host.RunUntil(() => State.playerTurn == 1, 300), "the turn ends once the board is idle");
        Assert.Empty(Facade!.Posted);
    }

    [Fact]
    public void A_tap_on_the_own_commander_shows_its_card_and_no_commander_menu()
    {
        ShowFirstMatch();
        var commander = Screen.GameField!.LocalField.Commander!;

        Player.Pointer.Tap(Player.Pointer.Over(commander.GetTileView()!.Node));
        Host.RunFrames(2);

        Assert.Equal(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
        Assert.Same(commander, Screen.detailedTokenView!.SelectedToken);
        Assert.False(Screen.commanderMenu?.IsShown ?? false);
    }

    [Fact]
    public void A_reload_is_refused_and_a_pause_changes_nothing()
    {
        ShowFirstMatch();
        var turn = (State.playerTurn, State.players[0].hand.cards.Count);

        Assert.False(Screen.ReloadGameData());
        Screen.OnAppPause(true);
        Screen.OnAppPause(false);
        Host.RunFrames(30);

        Assert.Equal(turn, (State.playerTurn, State.players[0].hand.cards.Count));
        Assert.Empty(Facade!.Posted);
    }
}
