/*
 * Checks the board event bus: Post queues a record, and Update drains the queue and calls the
 * listeners registered for the record's kind. Most tests follow that path with Note as the
 * listener, which writes the kind's name into a shared list, so both the order and the number of
 * deliveries can be compared. The rest cover what a record holds when it is made. Nothing is heard
 * until Update is called, so each test registers its listeners and posts first.
 */
using CardClient.Engine;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Events;

public sealed class EventManagerTests : ClientTest
{
    /// <summary>
    /// Starts empty in each test, since xUnit makes a new instance of the class for each one.
    /// </summary>
    private readonly List<string> _heard = new();

    private static EventManager Bus => EventManager.Instance;

    private void Note(BaseEvent e) => _heard.Add(e.EventType().ToString());

    private StandInToken Token(int instanceId)
    {
        var token = new Node("piece " + instanceId, Host.World.ActiveScene).AddComponent<StandInToken>();
        token.Shown = new Card { instanceId = instanceId };
        return token;
    }

    [Fact]
    public void Records_wait_for_the_drain_and_one_posted_by_a_listener_comes_after_those_queued_before_it()
    {
        var token = Token(7);
        // Lets the listener post just once; without it each Move would queue another one.
        var reposted = false;
        Bus.AddListener(BaseEvent.Type.Move, e =>
        {
            Note(e);
            if (reposted)
                return;
            reposted = true;
            Bus.Post(new MoveEvent(token, MoveEvent.Phase.End));
        });
        Bus.AddListener(BaseEvent.Type.Combat, Note);

        Bus.Post(new MoveEvent(token, MoveEvent.Phase.Start));
        Bus.Post(new CombatEvent(CombatEvent.Phase.Start, token, null));
        Assert.Empty(_heard);

        Bus.Update();

        // The second Move was posted while the first was being delivered, yet it comes last
        // because Combat was already queued.
        Assert.Equal(new[] { "Move", "Combat", "Move" }, _heard);
        Assert.Equal(0, Bus.PendingCount);
    }

    [Fact]
    public void A_record_of_a_kind_nobody_hears_is_taken_off_the_queue()
    {
        Bus.AddListener(BaseEvent.Type.Move, Note);
        Bus.Post(new TokenCreationEvent(Token(1)));
        Bus.Post(new MatchEvent(MatchEvent.Phase.End));

        Bus.Update();

        Assert.Empty(_heard);
        Assert.Equal(0, Bus.PendingCount);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_with_an_equal_listener_leaves_one_call()
    {
        Bus.AddListener(BaseEvent.Type.Death, Note);
        Bus.AddListener(BaseEvent.Type.Death, Note);
        Bus.Post(new DeathEvent(Token(1)));
        Bus.Update();
        Assert.Equal(2, _heard.Count);

        _heard.Clear();
        // A new delegate on the same method and target equals the registered one without being the
        // same object, so removal has to match by equality. It takes away one of the two
        // registrations.
        Bus.RemoveListener(BaseEvent.Type.Death, new EventManager.EventListenerDelegate(Note));
        // Note was never registered for Turn, so this removal must change nothing, the Death
        // listeners included.
        Bus.RemoveListener(BaseEvent.Type.Turn, Note);
        Bus.Post(new DeathEvent(Token(2)));
        Bus.Update();

        Assert.Single(_heard);
        Assert.Equal(1, Bus.ListenerCount(BaseEvent.Type.Death));
    }

    [Fact]
    public void A_listener_added_during_a_delivery_hears_the_next_record_and_not_the_one_being_delivered()
    {
        // The first Turn adds Note without calling it. The second calls that Note once and adds
        // another, which is not called either, so one entry is heard.
        Bus.AddListener(BaseEvent.Type.Turn, _ => Bus.AddListener(BaseEvent.Type.Turn, Note));
        Bus.Post(new TurnEvent(true, TurnEvent.Phase.End));
        Bus.Post(new TurnEvent(false, TurnEvent.Phase.Start));

        Bus.Update();

        Assert.Equal(new[] { "Turn" }, _heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_record_and_the_rest_of_the_drain_still_reach_the_others()
    {
        // Registered ahead of Note, so the exception comes before the Combat delivery that must
        // still happen.
        Bus.AddListener(BaseEvent.Type.Combat, _ => throw new InvalidOperationException("broken hook"));
        Bus.AddListener(BaseEvent.Type.Combat, Note);
        Bus.AddListener(BaseEvent.Type.Death, Note);

        Bus.Post(new CombatEvent(CombatEvent.Phase.Hit, null, null, 3));
        Bus.Post(new DeathEvent(null));
        Bus.Update();

        Assert.Equal(new[] { "Combat", "Death" }, _heard);
        var line = Assert.Single(Logs.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(LogGroup.Events, line.Group);
        Assert.Contains("Board event Combat", line.Message);
        Assert.Contains("broken hook", line.Message);
    }

    [Fact]
    public void A_listener_that_posts_its_own_kind_on_every_delivery_is_cut_off_each_frame_with_one_warning()
    {
        var deliveries = 0;
        // Enough for two full updates and part of a third: with a limit of M, the listener runs 2M
        // + 10 times before it stops posting.
        const int runaway = EventManager.MaxDeliveriesPerUpdate * 2 + 10;
        Bus.AddListener(BaseEvent.Type.Vignette, e =>
        {
            if (++deliveries < runaway)
                Bus.Post(e);
        });
        Bus.AddListener(BaseEvent.Type.Match, Note);
        Bus.Post(new VignetteEvent(null, VignetteEvent.Phase.Start));

        Bus.Update();
        Assert.Equal(EventManager.MaxDeliveriesPerUpdate, deliveries);
        // Posted after the cut: it waits its turn behind the record left over, not behind the whole runaway.
        Bus.Post(new MatchEvent(MatchEvent.Phase.End));
        Bus.Update();
        Assert.Equal(new[] { "Match" }, _heard);
        // The second update also delivers M records, but one of them is the Match, which leaves M
        // - 1 for the runaway: M + (M - 1) = 2M - 1.
        Assert.Equal(2 * EventManager.MaxDeliveriesPerUpdate - 1, deliveries);
        Bus.Update();

        // The third update delivers the last 11, from 2M - 1 up to 2M + 10, and the final one
        // posts nothing, so the queue ends empty.
        Assert.Equal(runaway, deliveries);
        Assert.Equal(0, Bus.PendingCount);
        // Two updates were cut off, yet just one warning may be logged.
        var warning = Assert.Single(Logs.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(LogGroup.Events, warning.Group);
    }

    [Fact]
    public void A_piece_record_keeps_the_card_the_piece_showed_when_it_was_made()
    {
        var token = Token(5);
        var record = new DeployEvent(token, DeployEvent.Phase.End, toField: true, fromLoad: true);
        // Swapping the piece's card after the record is made shows that the record holds the card
        // taken at construction, while Token still refers to the live piece.
        token.Shown = new Card { instanceId = 6 };

        Assert.Equal(5, record.Card!.instanceId);
        Assert.Same(token, record.Token);
        Assert.Null(new MoveEvent(null, MoveEvent.Phase.End).Card);
        // StrayTokenEvent sets no kind of its own, so it reports the base value NumEvents, which
        // the next test uses as a kind outside the slots.
        Assert.Equal(BaseEvent.Type.NumEvents, ((BaseEvent)new StrayTokenEvent(token)).EventType());
    }

    [Fact]
    public void A_record_outside_the_slots_is_dropped_and_a_listener_cannot_join_a_slot_that_does_not_exist()
    {
        // Neither this call nor the post below may throw; the listener is simply not registered.
        Bus.AddListener(BaseEvent.Type.NumEvents, Note);
        Bus.Post(new StrayTokenEvent(Token(1)));

        Bus.Update();

        Assert.Empty(_heard);
        Assert.Equal(0, Bus.ListenerCount(BaseEvent.Type.NumEvents));
    }

    /// <summary>
    /// The damage argument is left out when the record is built, so the expected 0 is what the
    /// constructor supplies by itself.
    /// </summary>
    [Theory]
    [InlineData(CombatEvent.Phase.Start, 0)]
    [InlineData(CombatEvent.Phase.End, 0)]
    public void Combat_phases_without_a_hit_carry_no_damage(CombatEvent.Phase phase, int damage) =>
        Assert.Equal(damage, new CombatEvent(phase, null, null).Damage);

    /// <summary>A piece record posted as its base kind.</summary>
    private sealed class StrayTokenEvent(ITokenView token) : TokenEvent(token);
}
