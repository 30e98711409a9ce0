/*
 * Tests the end-of-match screen on a hand-built node tree: the banner, the four reward counters,
 * the best units, the way out and the match duration. The constructor builds the tree switched
 * off, each test then prepares the match state, and SetActive(true) starts the screen. From there
 * the tests drive it by letting time run, by posting clip-end events through ClipEnds, by taps on
 * the gesture source or by the continue button. Results are read from the screen's properties,
 * from Shown, and from the match events that the constructor's listener collects.
 */
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Dialogs;

public sealed class EndOfMatchScreenTests : DialogTest
{
    private readonly TokenPool _pool;
    private readonly Node _root;
    private readonly EndOfMatchScreen _screen;
    private readonly GestureSource _input;
    private readonly List<MatchEvent> _matchEvents = new();

    /// <summary>
    /// The root is switched off before the screen component is added, so the screen does not start
    /// against a half-filled tree. A test must set up its match first and only then activate the
    /// root.
    /// </summary>
    public EndOfMatchScreenTests()
    {
        _pool = StartPool();
        _input = Scene.CreateNode("InputController").AddComponent<GestureSource>();
        _root = Scene.CreateNode("EndOfMatch");
        _root.SetActive(false);
        _screen = _root.AddComponent<EndOfMatchScreen>();
        _screen.Trophies = Counter("Trophies");
        _screen.Credits = Counter("Credits");
        _screen.Tokens = Counter("Tokens");
        _screen.Supplies = Counter("Supplies");
        _screen.VictoryImage = Child("Victory");
        _screen.DefeatImage = Child("Defeat");
        _screen.PlayerName = Label("PlayerName");
        _screen.ColossarAnchor = Child("ColossarAnchor");
        _screen.ColossarName = Label("ColossarName");
        _screen.ColossarLabel = Label("ColossarLabel");
        _screen.ColossarExperience = Label("ColossarExperience");
        _screen.PilotAnchor = Child("PilotAnchor");
        _screen.PilotName = Label("PilotName");
        _screen.PilotLabel = Label("PilotLabel");
        _screen.PilotExperience = Label("PilotExperience");
        // The listener casts each event of type Match to MatchEvent, so one of another class would
        // throw here instead of being skipped.
        EventManager.Instance.AddListener(BaseEvent.Type.Match, e => _matchEvents.Add((MatchEvent)e));
        AccountManager.profileInfo = new ProfileInfo { currentGameInstance = "G1" };
    }

    private Node Child(string name)
    {
        var node = new Node(name);
        node.SetParent(_root);
        return node;
    }

    private Node Label(string name)
    {
        var node = Child(name);
        node.AddComponent<CardClient.Engine.UI.Label>();
        return node;
    }

    /// <summary>
    /// The label goes on the node before the CurrencyView, so the view has a text on its own node
    /// from the moment it is added.
    /// </summary>
    private CurrencyView Counter(string name)
    {
        var node = Label(name);
        return node.AddComponent<CurrencyView>();
    }

    /// <summary>
    /// The order is trophies, credits, tokens, supplies, and the expected arrays in the tests rely
    /// on it. The values are read anew at each access, so two reads in one test can differ.
    /// </summary>
    private int[] Shown => new[] { _screen.Trophies!, _screen.Credits!, _screen.Tokens!, _screen.Supplies! }.Select(c => c.m_Value).ToArray();

    /// <summary>The match is over with seat 0's rewards of 25 trophies, 300 credits, no tokens and 10 supplies.</summary>
    private void EndedMatch(sbyte winner = 0)
    {
        StartMatch();
        KeepHands();
        State.winningPlayer = winner;
        State.playerTurn = CCG.GAMEOVER_INDICATOR;
        // Seat 0 gets its rewards from a single template, and the first argument tells Generate
        // whether that seat won. With the default winner 0 it is true.
        State.rewards![0].Generate(winner == 0, new[] { new RewardsTemplate { trophies = 25, credits = 300, tokens = 0, supply = 10 } });
    }

    /// <summary>
    /// The event names the node whose clip ended, which is how the screen tells its own clips from
    /// others. The frame run afterwards gives the screen time to act on it before the caller
    /// asserts.
    /// </summary>
    private void ClipEnds(Node node)
    {
        EventManager.Instance.Post(new AnimationEventEvent(node, AnimationEventEvent.ClipComplete, null));
        Host.Step();
    }

    /// <summary>
    /// The rows pair each surrendering seat with each named winner. The expected result follows the
    /// first column alone: seat 0 sees victory exactly when seat 1 gave up.
    /// </summary>
    public static TheoryData<int, int, bool> Surrenders => new()
    {
        // The surrendering seat, the winner the match names, whether seat 0 sees victory.
        { 1, 1, true },
        { 1, 0, true },
        { 0, 0, false },
        { 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Surrenders))]
    public void After_a_surrender_the_player_who_gave_up_sees_defeat_whatever_winner_the_match_names(int surrendering, int named, bool victory)
    {
        StartMatch();
        KeepHands();
        using (Match.Enter())
            State.Surrender(surrendering);
        // The winner is written after Surrender, so the value from the row is the one the screen
        // finds when it opens.
        State.winningPlayer = (sbyte)named;

        _root.SetActive(true);

        Assert.Equal(victory, _screen.IsWinner);
        Assert.Equal((victory, !victory), (_screen.VictoryImage!.ActiveSelf, _screen.DefeatImage!.ActiveSelf));
        Assert.Equal(victory ? "UI_VictoryCharacterVEXAR" : "UI_DefeatCharacterVEXAR", _screen.CommanderImage);
        // The third entry is 1 when the end-turn button is off, so the tuple reads as one timer
        // hidden, one detailed view closed and no turn left to end.
        Assert.Equal((1, 1, 1), (Screen.TimerHides, Screen.DetailedViewCloses, Screen.EndTurnActive ? 0 : 1));
    }

    [Fact]
    public void The_counters_count_to_the_rewards_step_by_step_as_the_screens_own_clips_end()
    {
        EndedMatch();
        _root.SetActive(true);
        Host.RunFrames(3);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Shown);

        // A clip that ends on a node outside the screen must not move it on: 1.2 seconds later it
        // still shows the banner and all counters are at zero.
        ClipEnds(Scene.CreateNode("a tile of the board"));
        RunSeconds(1.2f);
        Assert.Equal(EndOfMatchScreen.State.Banner, _screen.CurrentState);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Shown);

        ClipEnds(_root);
        Assert.Equal(EndOfMatchScreen.State.Trophy, _screen.CurrentState);
        // Halfway through the count the trophies are strictly between 0 and 25. At 1.1 seconds
        // they have reached 25, while the other counters still wait for their step.
        RunSeconds(0.5f);
        Assert.InRange(Shown[0], 1, 24);
        RunSeconds(0.6f);
        Assert.Equal(new[] { 25, 0, 0, 0 }, Shown);

        // The end of the trophy counter's own clip starts the remaining counters together, so
        // credits and supplies are both full after 1.1 seconds. Tokens stay at 0 because the
        // reward has none.
        ClipEnds(_screen.Trophies!.Node);
        RunSeconds(1.1f);
        Assert.Equal(new[] { 25, 300, 0, 10 }, Shown);
        ClipEnds(_root);
        Assert.Equal(EndOfMatchScreen.State.End, _screen.CurrentState);
    }

    [Fact]
    public void A_tap_before_the_end_sets_every_counter_at_once_and_a_second_tap_does_nothing()
    {
        EndedMatch();
        _root.SetActive(true);
        Host.Step();

        // The tap hits no node, which shows that skipping does not depend on where the player
        // taps.
        _input.Gestures.Click(null);
        Host.RunFrames(2);

        Assert.Equal(EndOfMatchScreen.State.End, _screen.CurrentState);
        Assert.Equal(new[] { 25, 300, 0, 10 }, Shown);
        _input.Gestures.Click(null);
        ClipEnds(_root);
        Assert.Equal(EndOfMatchScreen.State.End, _screen.CurrentState);
    }

    [Fact]
    public void Continue_pressed_twice_leaves_once_for_the_main_screen_after_its_delay()
    {
        EndedMatch();
        _root.SetActive(true);
        Host.Step();
        _screen.OnContinueButtonPressed();
        _screen.OnContinueButtonPressed();
        // Together with the next wait this brackets the delay: nothing is posted after 0.7
        // seconds, and exactly one event is there after 0.9. A second press that also counted
        // would make Assert.Single fail.
        RunSeconds(0.7f);
        Assert.Empty(_matchEvents);

        RunSeconds(0.2f);

        Assert.Equal(MatchEvent.Phase.End, Assert.Single(_matchEvents).MatchPhase);
        Assert.Equal(GameShell.Phase.MainUI, GameShell.GetCurrentPhase());
        Assert.Equal(ProfileInfo.noGameActive, AccountManager.profileInfo!.currentGameInstance);
        // Leaving must also take the screen's click handler off the gesture source, or later taps
        // would still reach it.
        Assert.Equal(0, _input.Gestures.ClickListeners);
        Assert.Equal(EndOfMatchScreen.State.Exiting, _screen.CurrentState);
    }

    [Fact]
    public void The_best_units_of_the_player_stand_with_their_experience_and_a_type_without_one_hides_its_labels()
    {
        EndedMatch();
        Card pilot;
        using (Match.Enter())
        {
            var player = State.players[0];
            pilot = player.hand.cards.First(c => c.GetTemplate()!.type == CardType.Pilot);
            pilot.xp = 1250;
            // With the experience of the other cards at zero, the chosen pilot is the only
            // candidate. No colossar qualifies, so the other half of the screen has to stay empty.
            foreach (var other in player.hand.cards.Where(c => c != pilot))
                other.xp = 0;
        }

        _root.SetActive(true);

        Assert.NotNull(_screen.PilotToken);
        Assert.Same(_screen.PilotAnchor, _screen.PilotToken!.Node.Parent);
        Assert.Equal(_screen.PilotToken.GetCardName(), TextNodes.Get(_screen.PilotName));
        Assert.Equal("1250 XP", TextNodes.Get(_screen.PilotExperience));
        Assert.Null(_screen.ColossarToken);
        Assert.False(_screen.ColossarName!.ActiveSelf || _screen.ColossarLabel!.ActiveSelf || _screen.ColossarExperience!.ActiveSelf);

        _screen.OnContinueButtonPressed();
        // The token is kept in a local before the exit runs, so the last check still has it
        // whatever becomes of the screen's property.
        var piece = _screen.PilotToken;
        RunSeconds(1f);
        Assert.True(piece.IsRetired || _pool.IsFree(piece));
    }

    [Fact]
    public void The_analytics_duration_is_the_whole_seconds_since_the_match_began()
    {
        EndedMatch();
        // 5 * 60 + 7.5 gives 307.5 seconds. The expected 307 shows that the fraction is cut off,
        // since rounding to the nearest would give 308.
        RunSeconds(5 * 60 + 7.5f);

        _root.SetActive(true);

        Assert.Equal(307, _screen.MatchDuration);
    }
}
