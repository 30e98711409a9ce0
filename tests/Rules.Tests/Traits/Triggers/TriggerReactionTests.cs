/*
 * Runs a table of named cases, each arming one trigger on pilot 12, causing one event or a short
 * run of them, and comparing the records, the state and any warning. Most events are only
 * announced to the match: the helpers notify listeners without carrying out the attack, move, draw
 * or death, so what the log shows is the trigger's own answer. Strikes and turn passes are played
 * for real, and their own records then appear in the expected log as well.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.Triggers;

/// <summary>
/// Which events fire a trigger of each kind, and which card stands as their cause. Each trigger (rule set
/// traits 1010-1024) is armed on player 0's pilot 12 of the board fixture and answers with 1 damage to the
/// triggering unit (1023 and 1024: to the trigger target); its filters are seen from 12. Player 0's
/// commander is 90, player 1's 91.
/// </summary>
public class TriggerReactionTests : RulesTest
{
    /// <summary>
    /// Log is the whole expected list of records, so an empty array states that nothing fired.
    /// </summary>
    private sealed record Case(int Trait, Action<MatchScript> Event, string[] Log)
    {
        /// <summary>
        /// The default says the bearer is unhurt, which suits the cases where the trigger stays
        /// silent. A case that expects damage names the card that takes it.
        /// </summary>
        public string State { get; init; } = "12: hp 3";

        /// <summary>
        /// Checked only when set; a case that leaves it null does not claim that no warning was
        /// given.
        /// </summary>
        public string? Warning { get; init; }

        public bool Stunned { get; init; }
    }

    private static Card C(Func<int, int, Card> card, (int Owner, int Id) c) => card(c.Owner, c.Id);

    /// <summary>
    /// These must stay above Cases. Static fields are initialised in textual order, so a tuple
    /// moved below the dictionary would still be (0, 0) when the cases read it.
    /// </summary>
    private static readonly (int, int) P0Colossar = (0, 11), P0Pilot = (0, 12), P0Support = (0, 13), P0HandCard = (0, 15);
    private static readonly (int, int) P1Pilot = (1, 24);

    /// <summary>
    /// Only the attack's announcement is made, so no damage from the attacker itself shows up in
    /// the log or the state.
    /// </summary>
    private static Action<MatchScript> Attacked((int, int) attacker, (int, int) target) =>
        play => play.Announce((m, card) => m.CardAttacked(C(card, attacker), C(card, target)));

    private static Action<MatchScript> CounterAttacked((int, int) attacker, (int, int) target) =>
        play => play.Announce((m, card) => m.CardCounterAttacked(C(card, attacker), C(card, target)));

    /// <summary>
    /// The card is not moved: the stack passed as the destination is the one it already stands in,
    /// and the two regions are simply what the event reports. That is why one fixture can pose as a
    /// move into, out of or within a region.
    /// </summary>
    private static Action<MatchScript> Moved((int, int) moved, RegionEnum to, RegionEnum from) =>
        play => play.Announce((m, card) => m.CardMoved(C(card, moved), m.FindCardStack(C(card, moved)).First(), to, from));

    private static Action<MatchScript> Deployed((int, int) deployed) => play => play.Announce((m, card) => m.CardDeployed(C(card, deployed)));

    /// <summary>
    /// The flags select the kind of draw: regularDraw true is a deck draw and false a support draw,
    /// while isNewTurn true is the turn's own draw and false a bonus one. So (true, false) fits
    /// 1015 but not 1017.
    /// </summary>
    private static Action<MatchScript> Drawn((int, int) drawn, bool regularDraw, bool isNewTurn) =>
        play => play.Announce((m, card) => m.CardDrawn(C(card, drawn), regularDraw, isNewTurn));

    /// <summary>
    /// Announces the effect without running it, so neither its damage nor its heal lands. A null
    /// aimedAt passes no stack at all.
    /// </summary>
    private static Action<MatchScript> Activating(BaseTraitEffect effect, (int, int) source, (int, int)? aimedAt) =>
        play => play.Announce((m, card) => m.TraitEffectActivating(effect, C(card, source),
            aimedAt is { } a ? m.FindCardStack(C(card, a)).First() : null, RegionEnum.NumRegions));

    /// <summary>
    /// The dead card is not taken off the board, and the killer is only named as the cause.
    /// </summary>
    private static Action<MatchScript> Killed((int, int) dead, (int, int) killer) =>
        play => play.Announce((m, card) => m.CardDied(C(card, dead), C(card, killer)));

    /// <summary>
    /// The two records of one firing whose single point of damage reaches health. The cause is
    /// written "id/owner", the reverse of the (owner, id) tuples: (1, 24) becomes "24/1".
    /// </summary>
    private static string[] Hits(int trait, string cause) => new[] { $"TraitActivation {trait}.2 12/0 [{cause}]", $"CardDamage 1 12/0>{cause}" };

    /// <summary>
    /// Keyed by the name that xUnit passes to the theory, so each name must be unique; a repeated
    /// one would silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a counter-attack trigger fires when an enemy counter-attacks the bearer"] = new(1010, CounterAttacked(P1Pilot, P0Pilot), Hits(1010, "24/1")) { State = "24: hp 2" },
        ["a counter-attack trigger ignores an attack"] = new(1010, Attacked(P1Pilot, P0Pilot), Array.Empty<string>()),
        ["a counter-attack trigger on a stunned bearer still fires"] = new(1010, CounterAttacked(P1Pilot, P0Pilot), Hits(1010, "24/1"))
        {
            State = "24: hp 2",
            Stunned = true,
        },

        ["a move trigger fires when the bearer moves into the area it names"] = new(1011, Moved(P0Pilot, RegionEnum.Control, RegionEnum.Player0), Hits(1011, "12/0"))
        {
            State = "12: hp 2",
        },
        ["a move trigger ignores a move between two slots of one region"] = new(1011, Moved(P0Pilot, RegionEnum.Control, RegionEnum.Control), Array.Empty<string>()),
        ["a move trigger ignores a move into a region outside its area"] = new(1011, Moved(P0Pilot, RegionEnum.Player0, RegionEnum.Control), Array.Empty<string>()),
        ["a move trigger that allows the same region fires for a move inside it"] = new(1012, Moved(P0Pilot, RegionEnum.Player0, RegionEnum.Player0), Hits(1012, "12/0"))
        {
            State = "12: hp 2",
        },
        ["a move trigger over the friendly regions ignores a move into the enemy's"] = new(1012, Moved(P0Pilot, RegionEnum.Player1, RegionEnum.Control), Array.Empty<string>()),
        ["an effect aimed at the trigger target of a move acts on the card in the destination stack"] = new(1023,
            Moved(P1Pilot, RegionEnum.Control, RegionEnum.Player1), Hits(1023, "24/1")) { State = "24: hp 2" },
        ["a move trigger ignores another card's move"] = new(1012, Moved(P0Colossar, RegionEnum.Player0, RegionEnum.Player0), Array.Empty<string>()),

        ["a deploy trigger fires for a friendly deploy, with the own commander as its cause"] = new(1013, Deployed(P0Support), Hits(1013, "90/0")) { State = "p0 hp 9" },
        ["a deploy trigger over friendly cards ignores an enemy deploy"] = new(1013, Deployed(P1Pilot), Array.Empty<string>()),

        ["a deck draw trigger fires for the turn's own draw, with the drawing player's commander as its cause"] = new(1014, Drawn(P0HandCard, true, true), Hits(1014, "90/0"))
        {
            State = "p0 hp 9",
        },
        ["a deck draw trigger ignores a support draw"] = new(1014, Drawn(P0HandCard, false, true), Array.Empty<string>()),
        ["a bonus deck draw trigger ignores the turn's own draw"] = new(1015, Drawn(P0HandCard, true, true), Array.Empty<string>()),
        ["a bonus deck draw trigger fires for a deck draw outside the turn start"] = new(1015, Drawn(P0HandCard, true, false), Hits(1015, "90/0")) { State = "p0 hp 9" },
        ["a support draw trigger fires for the turn's support draw"] = new(1016, Drawn(P0HandCard, false, true), Hits(1016, "90/0")) { State = "p0 hp 9" },
        ["a support draw trigger ignores a deck draw"] = new(1016, Drawn(P0HandCard, true, false), Array.Empty<string>()),
        ["a bonus support draw trigger ignores the turn's support draw"] = new(1017, Drawn(P0HandCard, false, true), Array.Empty<string>()),
        ["a bonus support draw trigger fires for a support draw outside the turn start"] = new(1017, Drawn(P0HandCard, false, false), Hits(1017, "90/0"))
        {
            State = "p0 hp 9",
        },

        // The trigger fires as the enemy's damage effect announces itself, before that damage lands.
        ["a damage effect trigger fires before an enemy's damage at the bearer lands"] = new(1018, play => play.Strike(P1Pilot, P0Pilot),
            new[] { "TraitActivation 960.1 24/1 [12/0]", "TraitActivation 1018.2 12/0 [24/1]", "CardDamage 1 12/0>24/1", "CardDamage 1 24/1>12/0" })
        {
            // Both blows land: the answer takes 24 from 3 to 2, then the strike takes 12 from 3 to
            // 2.
            State = "12: hp 2 | 24: hp 2",
        },
        ["a damage effect trigger without an aimed stack makes no versus test"] = new(1018, Activating(new ApplyDamage(), P1Pilot, null), Hits(1018, "24/1"))
        {
            // Only 24 loses health, because the announced damage effect is never run.
            State = "24: hp 2",
        },
        ["a damage effect trigger ignores a damage effect aimed at another card"] = new(1018, Activating(new ApplyDamage(), P1Pilot, P0Colossar), Array.Empty<string>()),
        ["a damage effect trigger ignores a heal"] = new(1018, Activating(new ApplyHeal(), P1Pilot, P0Pilot), Array.Empty<string>()),
        ["a heal effect trigger fires for an enemy's heal aimed at the bearer"] = new(1019, Activating(new ApplyHeal(), P1Pilot, P0Pilot), Hits(1019, "24/1"))
        {
            State = "24: hp 2",
        },
        ["a heal effect trigger ignores a damage effect"] = new(1019, play => play.Strike(P1Pilot, P0Pilot),
            new[] { "TraitActivation 960.1 24/1 [12/0]", "CardDamage 1 24/1>12/0" }) { State = "12: hp 2" },

        // An end step names no triggering unit: the damage falls on the bearer.
        ["an end-of-turn trigger fires at the end step"] = new(1020, play => play.PassTurn(0, 19),
            new[] { "TraitActivation 1020.2 12/0 [12/0]", "CardDamage 1 12/0>12/0", "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]" })
        {
            State = "12: hp 2",
            Warning = "Trigger Activation Error: Trigging Unit is NULL",
        },
        ["an effect aimed at the trigger target of a turn start warns and acts on the bearer"] = new(1024, play => play.PassTurn(0, 19),
            new[] { "NewTurn p1", "TraitActivation 1024.2 12/0 [12/0]", "CardDamage 1 12/0>12/0", "TraitActivation 520.1 91/1 [91/1]" })
        {
            State = "12: hp 2",
            Warning = "Trigger Activation Error: Trigger Target is NULL",
        },
        ["a delayed death trigger waits for the enemy's turn start and then has no cause"] = new(1021,
            play =>
            {
                Killed(P0Colossar, P1Pilot)(play);
                // Checked in the middle of the case, since the final log alone could not show that
                // the death itself fired nothing.
                Assert.Empty(play.TriggerLines());
                play.PassTurn(0, 19);
            },
            new[] { "NewTurn p1", "TraitActivation 1021.2 12/0 [12/0]", "CardDamage 1 12/0>12/0", "TraitActivation 520.1 91/1 [91/1]" })
        {
            // The killer 24 keeps its 3 health: the cause of the death is not carried over to the
            // turn start, so the damage falls on the bearer.
            State = "12: hp 2 | 24: hp 3",
            Warning = "Trigger Activation Error: Trigging Unit is NULL",
        },
        ["a hack trigger never fires"] = new(1022,
            play =>
            {
                // Attack, death, draw, deploy and turn change are tried in turn; the only
                // activation left in the log is commander 91's own heal.
                Attacked(P1Pilot, P0Pilot)(play);
                Killed(P0Colossar, P1Pilot)(play);
                Drawn(P0HandCard, true, true)(play);
                Deployed(P0Support)(play);
                play.PassTurn(0, 19);
            },
            new[] { "NewTurn p1", "TraitActivation 520.1 91/1 [91/1]" }),
    };

    /// <summary>
    /// Hands over names rather than cases, because a Case holds delegates, which xUnit cannot
    /// serialise to list each row as its own test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_trigger_fires_for_the_events_of_its_kind_that_pass_its_filters(string name)
    {
        var c = Cases[name];
        var play = TriggerTestKit.Load();
        play.Arm(c.Trait, 1, P0Pilot);
        // The stun comes after arming and before the event, so it tests the firing and not the
        // arming.
        if (c.Stunned)
            play.Card<Card>(0, 12).Apply(new Status(ApplyStatus.stun));

        c.Event(play);

        Assert.Equal(c.Log, play.TriggerLines());
        // The expected text is also passed in to pick what is read, so a card it does not mention
        // goes unchecked.
        Assert.Equal(c.State, StateText.Of(play, c.State));
        if (c.Warning is not null)
            Assert.Contains(c.Warning, Warnings);
        // Holds for every case, those that expect a warning included.
        Assert.Empty(Errors);
    }
}
