/*
 * Plays deploys, single summons and mass summons on a built board and checks when a piece lands,
 * where it ends up and what is cleaned up afterwards. Each test first changes the match, through
 * the rules or by hand, which yields transition records while the board still lags behind; a
 * sequence made from those records is then queued and run frame by frame. UseDeployRows() decides
 * which vignette or impact clip the lookup offers, and VignetteContent when the vignette arrives.
 * Timing and fallbacks are read from the log, so the message texts matter to these tests.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>Board deploys with a vignette, summons and the mass summon, played on the built board.</summary>
public sealed class BoardDeployTests : BoardSequenceTest
{
    private const string Vignette = "TestVignette";
    private TempResources? _resources;

    public override void Dispose()
    {
        _resources?.Dispose();
        base.Dispose();
    }

    /// <summary>The "Deploy" table holds only the row given (no rows: none at all).</summary>
    private void UseDeployRows(params string[] rows)
    {
        // A row's Results go to the columns by position, so a first value names just a vignette
        // and a third just an impact animation. An empty string passed as a row leaves Entries
        // empty.
        var table = """
            { "Parameters": [ { "Name": "UnitName", "WildCard": "*" }, { "Name": "Faction", "WildCard": "*" },
                              { "Name": "Action", "WildCard": "*" }, { "Name": "Trait", "WildCard": "*" } ],
              "Results": [ { "Name": "Vignette" }, { "Name": "Impact-Bling" }, { "Name": "Impact-Animation" } ],
              "Entries": [ ROWS ] }
            """.Replace("ROWS", string.Join(",", rows));
        _resources = new TempResources().Write("LookupData/Deploy.json", table);
        Host.Runtime.Resources = _resources.Folder;
        // The table has to be loaded after the resources folder is switched, or the lookup would
        // not hold the rows written here.
        LookupManager.Instance.Load();
    }

    /// <summary>
    /// The rules are applied at once, so the match already has card 6 in slot 0 while the board
    /// shows it only after a sequence has played the record.
    /// </summary>
    private CardTransitionCCGEvent DeployOfColossar()
    {
        Begin();
        return Assert.Single(Apply(Action(MatchActionKind.Deploy, 6, RegionEnum.Player0, 0, 1)));
    }

    /// <summary>
    /// Looks for the landing message before each step and returns the clock time since the given
    /// start, or null when it has not come within the given frames. The log is searched as a whole,
    /// so the message must not have been logged before the wait being measured.
    /// </summary>
    private float? LandingStartedAt(float from, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Logs.Has(LogLevel.Trace, "Deploy Animation Starting..."))
                return Host.Clock.Time - from;
            Host.Step();
        }
        return null;
    }

    public enum Arrival { AtOnce, AfterTheArrangement, Never }

    /// <summary>
    /// The later of two waits decides. With the vignette at once, the room at the slot sets 0.2 to
    /// 0.4 seconds; answered after 1.0, the vignette sets 1.0 to 1.2; when it never comes, the
    /// landing starts at ASSET_TIMEOUT, with 0.2 seconds of tolerance.
    /// </summary>
    [Theory]
    [InlineData(Arrival.AtOnce, 0.2f, 0.4f)]
    [InlineData(Arrival.AfterTheArrangement, 1.0f, 1.2f)]
    [InlineData(Arrival.Never, FieldDeploySequence.ASSET_TIMEOUT, FieldDeploySequence.ASSET_TIMEOUT + 0.2f)]
    public void The_landing_waits_for_both_the_room_at_the_slot_and_the_vignette_and_a_vignette_that_never_comes_is_given_up(
        Arrival arrival, float earliest, float latest)
    {
        var record = DeployOfColossar();
        UseDeployRows($$"""{ "Parameters": ["*", "*", "Deploy", "*"], "Results": ["{{Vignette}}", "", ""] }""");
        var content = new VignetteContent(UIServices.Content, EffectTemplates.Particles(looping: false, name: Vignette)) { AtOnce = arrival == Arrival.AtOnce };
        UIServices.Content = content;
        var sequence = new FieldDeploySequence(record);
        var start = Host.Clock.Time;
        SequenceManager.Instance.QueueSequence(sequence);
        if (arrival == Arrival.AfterTheArrangement)
        {
            // One second is well past the 0.4 by which the room is ready in the first case, so it
            // is the vignette that still holds the landing back.
            Host.RunUntil(() => Host.Clock.Time - start >= 1.0f, 200);
            Assert.False(Logs.Has(LogLevel.Trace, "Deploy Animation Starting..."));
            content.Answer();
        }

        var landed = LandingStartedAt(start, 900);

        Assert.NotNull(landed);
        Assert.InRange(landed!.Value, earliest, latest);
        if (arrival != Arrival.Never)
        {
            // The player's own vignette faces the opponent's side.
            var played = sequence.RunningVignette!.FX!;
            // Turning the Z axis by the vignette's rotation gives its facing; a Z of -1 means it
            // is turned right round.
            var facing = Vector3.Transform(Vector3.UnitZ, played.Transform.Rotation);
            Assert.Equal(-1f, facing.Z, 3);
        }
        else
        {
            Assert.True(Logged(LogLevel.Warning, $"the vignette {Vignette} never came"));
        }
        Play();
        Assert.Same(Field.FindToken(6, 0), Field.LocalField.Slots[0]);
        Assert.True(Field.LocalField.Slots[0]!.Node.ActiveSelf);
        AssertBoardFollowsMatch();
        // Expected in all three cases: a vignette that never came must have its request released
        // too.
        Assert.Contains(Vignette, content.Released);
    }

    [Fact]
    public void A_vignette_that_never_ends_is_given_up_and_the_piece_shows_in_its_slot()
    {
        var record = DeployOfColossar();
        UseDeployRows($$"""{ "Parameters": ["*", "*", "Deploy", "*"], "Results": ["{{Vignette}}", "", ""] }""");
        // A looping effect does not finish by itself, so the sequence has to stop waiting for its
        // end.
        UIServices.Content = new VignetteContent(UIServices.Content, EffectTemplates.Particles(looping: true, name: Vignette)) { AtOnce = true };

        Play(new FieldDeploySequence(record));

        Assert.True(Logged(LogLevel.Warning, $"the end of the vignette {Vignette} never came"));
        var piece = Field.LocalField.Slots[0]!;
        Assert.Equal(6, piece.GetCard()!.instanceId);
        Assert.True(piece.Node.ActiveSelf && piece.IsDeployed);
        AssertBoardFollowsMatch();
    }

    /// <summary>A deploy record made a summon's: the card leaves the hand by the rules, its hand piece is gone.</summary>
    private CardTransitionCCGEvent SummonOfColossar()
    {
        var record = DeployOfColossar();
        // Changing the kind turns the deploy into a summon, whose piece does not come from the
        // hand. The hand piece therefore leaves the hand and goes back to the pool before the
        // sequence runs.
        record.transition = CCGEventType.CardSummon;
        var handPiece = Screen.PlayerHands!.FindToken(6, 0)!;
        Screen.PlayerHands.RemoveToken(handPiece);
        Pool.DestroyToken(handPiece);
        Screen.PlayerHands.LocalHand.Arrange(false, null);
        return record;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_summon_appears_in_its_slot_without_sliding_there_and_waits_only_for_its_own_impact_clip(bool impactClip)
    {
        var record = SummonOfColossar();
        UseDeployRows(impactClip ? """{ "Parameters": ["*", "*", "Summon", "*"], "Results": ["", "", "Deploy"] }""" : string.Empty);
        var sequence = new SummonSequence(record, isPreArranged: false);
        SequenceManager.Instance.QueueSequence(sequence);
        var slid = false;
        // Checked as the frames run, since a slide would be over by the time the summon completes;
        // once seen, it stays recorded.
        Host.RunUntil(() =>
        {
            if (sequence.Target?.Token is { } piece && ProceduralAnimator.Instance.HasAnimationPlaying(piece.Node))
                slid = true;
            return sequence.IsComplete;
        }, 600);

        Play();

        Assert.False(slid, "the summoned piece does not slide");
        var landed = Field.LocalField.Slots[0]!;
        Assert.Equal(6, landed.GetCard()!.instanceId);
        Assert.True(landed.Node.ActiveSelf && landed.IsDeployed);
        AssertAt(Field.LocalField.GetSlotPosition(0, -1), landed);
        AssertBoardFollowsMatch();
        Assert.False(Logged(LogLevel.Warning, "never came"));
        Assert.Equal(impactClip, Logs.Has(LogLevel.Trace, $"Animation ClipComplete - {SequenceUtility.CardDebugName(6, 0)} (State: Tile_Deploy)"));
    }

    /// <summary>The cards leave the local hand for the empty slots of the local field, as the mass summon's trait would put them.</summary>
    private List<CardTransitionCCGEvent> MassSummon(params int[] cardIds)
    {
        // The match is changed by hand, not through the rules: a card found in the hand moves to
        // the next empty slot and its hand piece is destroyed. An id not in the hand still gets a
        // record and uses up a slot. The field needs an empty slot for each id.
        Begin();
        var player = State.GetLocalPlayer()!;
        var region = State.board.regions[State.localPlayer];
        var records = new List<CardTransitionCCGEvent>();
        var slot = 0;
        foreach (var id in cardIds)
        {
            while (region.slots[slot].primaryCard is not null)
                slot++;
            if (player.hand.FindCard(id) is { } card)
            {
                player.hand.cards.Remove(card);
                region.slots[slot].primaryCard = card;
                var piece = Screen.PlayerHands!.FindToken(id, 0)!;
                Screen.PlayerHands.RemoveToken(piece);
                Pool.DestroyToken(piece);
            }
            records.Add(new CardTransitionCCGEvent
            {
                transition = CCGEventType.CardSummon, cardId = id, playerOwner = 0, targetRegion = RegionEnum.Player0,
                targetSlot = (sbyte)slot, dir = 0, traitID = JudgmentDaySequence.TRAIT_ID,
            });
            slot++;
        }
        Screen.PlayerHands!.LocalHand.Arrange(false, null);
        return records;
    }

    [Fact]
    public void A_mass_summon_lands_each_card_in_its_own_slot_and_ends_each_summon_once()
    {
        var records = MassSummon(6, 7);
        var mass = new JudgmentDaySequence();
        Assert.All(records, r => Assert.True(JudgmentDaySequence.IsEvent(r)));
        records.ForEach(mass.AddEvent);
        var completions = new List<Sequence.Type>();
        EventManager.Instance.AddListener(BaseEvent.Type.SeqeuenceComplete, e => completions.Add(((SequenceCompleteEvent)e).SequenceType));
        var timer = new FakeTurnTimer();
        // The fake timer has to be in the screen before the mass summon is queued, so that it sees
        // the pauses from the first.
        typeof(GameUI).GetProperty(nameof(GameUI.TurnTimer))!.SetValue(Screen, timer);
        SequenceManager.Instance.QueueSequence(mass);
        var heldThroughout = true;
        Host.RunUntil(() =>
        {
            // While the mass summon is running and not complete, the timer must be paused; one
            // check that finds otherwise leaves the flag false for good.
            heldThroughout &= !mass.IsRunning || mass.IsComplete || timer.IsPaused;
            return mass.IsComplete;
        }, 900);

        Play();

        Assert.True(mass.IsComplete);
        Assert.True(heldThroughout, "the turn timer stands still until the last summon has landed");
        Assert.False(timer.IsPaused);
        Assert.Equal(timer.Pauses, timer.Unpauses);
        foreach (var record in records)
        {
            var piece = Field.LocalField.Slots[record.targetSlot]!;
            Assert.Equal(record.cardId, piece.GetCard()!.instanceId);
            Assert.True(piece.Node.ActiveSelf && piece.IsDeployed);
        }
        AssertBoardFollowsMatch();
        Assert.Equal(records.Count, mass.Sequences.Count);
        Assert.All(mass.Sequences, s => Assert.True(s.IsComplete));
        // Two Deploy completions for two records: each summon reports once and the mass summon
        // adds no report of its own.
        Assert.Equal(Enumerable.Repeat(Sequence.Type.Deploy, records.Count), completions);
        Assert.False(Logged(LogLevel.Warning, "never came"));
    }

    [Fact]
    public void A_mass_summon_with_a_card_that_cannot_be_found_completes_and_leaves_no_stray_piece()
    {
        var records = MassSummon(6, 7);
        // No card has the id 4040, and its record stands between two that can be found, so the
        // failure has summons on both sides of it.
        records.Insert(1, new CardTransitionCCGEvent { transition = CCGEventType.CardSummon, cardId = 4040, playerOwner = 0, targetSlot = 3, traitID = JudgmentDaySequence.TRAIT_ID });
        var mass = new JudgmentDaySequence();
        records.ForEach(mass.AddEvent);
        var staged = Pool.StagingParent!;

        Play(mass);

        Assert.True(mass.IsComplete);
        Assert.True(Logs.Has(LogLevel.Error, $"Failed to find {SequenceUtility.CardDebugName(4040, 0)}"));
        Host.RunFrames(3);
        Assert.DoesNotContain(staged.Children, c => c.ActiveSelf && c.GetComponent<TokenView>() is { IsRetired: false });
        // Card 6 could be found, yet it must not be on the field either: the mass summon completes
        // without landing it.
        Assert.Null(Field.FindToken(6, 0));
    }

    [Fact]
    public void A_summon_stopped_before_it_lands_leaves_no_piece_of_its_own_behind()
    {
        var record = SummonOfColossar();
        var sequence = new SummonSequence(record, isPreArranged: false);
        SequenceManager.Instance.QueueSequence(sequence);
        // The stop has to fall between the piece being made and the landing; this assertion and
        // the one on IsComplete make sure it does.
        Assert.True(Host.RunUntil(() => sequence.Target?.Token is not null, 60), "the summon has its piece");
        var piece = sequence.Target!.Token!;
        Assert.False(sequence.IsComplete);

        SequenceManager.Instance.StopAllSequences();
        Host.RunFrames(2);

        Assert.True(piece.IsRetired || Pool.IsFree(piece));
        Assert.Null(Field.FindToken(6, 0));
    }

    /// <summary>The battle content, with one vignette answered at once, when the test says, or never.</summary>
    private sealed class VignetteContent(IUIContent inner, Template vignette) : IUIContent
    {
        /// <summary>
        /// The callback of a vignette request not answered yet; null when none is pending.
        /// </summary>
        private Action<object?>? _waiting;

        public bool AtOnce { get; init; }

        public List<string> Released { get; } = new();

        public bool IsLoading => inner.IsLoading;

        public void Answer()
        {
            // Cleared before the call, so that a second Answer() does nothing and a request made
            // from within the callback is kept.
            var waiting = _waiting;
            _waiting = null;
            waiting?.Invoke(vignette);
        }

        public void LoadAsset(string name, Action<object?>? loaded)
        {
            if (name != Vignette)
            {
                inner.LoadAsset(name, loaded);
                return;
            }
            if (AtOnce)
                loaded?.Invoke(vignette);
            else
                _waiting = loaded;
        }

        public void UnloadAsset(string name, Action<object?>? loaded)
        {
            if (name != Vignette)
            {
                inner.UnloadAsset(name, loaded);
                return;
            }
            Released.Add(name);
            // A released request must not be answered later. The comparison is by reference, so
            // the callback is dropped only if the caller passes the very delegate it loaded with.
            if (ReferenceEquals(_waiting, loaded))
                _waiting = null;
        }

        public void LoadScene(string name, Action<string, bool>? loaded) => inner.LoadScene(name, loaded);

        public void UnloadScene(string name, Action<string, bool>? loaded) => inner.UnloadScene(name, loaded);

        public void LoadAllAssets(string bundle, Action<object[]?>? loaded) => inner.LoadAllAssets(bundle, loaded);

        public void UnloadAllAssets(string bundle, Action<object[]?>? loaded) => inner.UnloadAllAssets(bundle, loaded);

        public void UnloadUnusedAssets() => inner.UnloadUnusedAssets();

        public void Update() => inner.Update();
    }
}
