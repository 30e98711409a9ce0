using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A match under test, played step by step as the replay would play the server's events: each step enters
/// the rules scope of the match (its facade, a scripted random source, a fixed clock), empties the match's
/// log as the facade does before every action, checks the action as a replayed event and applies it. A
/// step whose check or action fails throws, so a script that runs is a game that was played.
/// </summary>
internal sealed class MatchScript
{
    public static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly Ruleset _ruleset;
    private DateTime _now = Now;

    public MatchScript(Game game, Ruleset ruleset, RandomNumberGenerator? random = null)
    {
        Game = game;
        _ruleset = ruleset;
        Random = random ?? new ScriptedRandom();
        Clock = new RulesClock(() => _now);
        game.Init(ruleset);
    }

    public Game Game { get; }

    public RandomNumberGenerator Random { get; }

    public RulesClock Clock { get; }

    public CCG Match => Game.gameState!;

    /// <summary>Every record written since the script began or since <see cref="TakeLog"/>, across steps.</summary>
    public List<CCGEventData> Records { get; } = new();

    public Player P(int seat) => Match.players[seat];

    /// <summary>Reads a fixture as Game JSON, lets the test change the JSON first, and rebuilds it against the rule set.</summary>
    /// <remarks><paramref name="patch"/> may change the rule set (put probes in the place of traits) before the match is rebuilt.</remarks>
    public static MatchScript Load(string fixture, Action<JObject>? mutate = null, RandomNumberGenerator? random = null, Action<Ruleset>? patch = null)
    {
        var json = JObject.Parse(RulesTestFiles.Read(fixture));
        mutate?.Invoke(json);
        var game = JsonMapper.Read<Game>(json.ToString()) ?? throw new InvalidOperationException(fixture + " did not load");
        var ruleset = RulesTestFiles.Ruleset();
        patch?.Invoke(ruleset);
        return new MatchScript(game, ruleset, random);
    }

    /// <summary>Runs a question or an action inside the match's rules scope, without touching the log.</summary>
    public T Run<T>(Func<CCG, T> call)
    {
        using (RulesContext.EnterGame(Game, _ruleset, Random, Clock))
            return call(Match);
    }

    /// <summary>The log of the steps since the last call, in order, as text; the record list starts again.</summary>
    public List<string> TakeLog()
    {
        var text = LogText.Of(Records);
        Records.Clear();
        return text;
    }

    public MatchScript After(TimeSpan time)
    {
        _now += time;
        return this;
    }

    public MatchScript Swap(int seat, params int[] ids) =>
        Step($"swap p{seat}", m => m.CanDoInitialSwap(seat, ids), m => m.DoInitialSwap(seat, ids, null, false));

    /// <summary>The deciding side's swap: the return positions come from the random source.</summary>
    public MatchScript SwapDeciding(int seat, int[] ids, int[] newDeckIndices) =>
        Step($"swap p{seat}", m => m.CanDoInitialSwap(seat, ids), m => m.DoInitialSwap(seat, ids, newDeckIndices, true));

    public MatchScript EndStep(int seat) =>
        Step($"end step p{seat}", m => m.CanTriggerEndTurnTraits(seat, true), m => m.TriggerEndTurnTraits(seat));

    public MatchScript EndTurn(int seat, params int[] discards) =>
        Step($"end turn p{seat}", m => m.CanEndTurn(seat, true, discards), m => m.EndTurn(seat, discards));

    /// <summary>The end-of-turn step and the end of the turn, as a player plays them one after the other.</summary>
    public MatchScript PassTurn(int seat, params int[] discards) => EndStep(seat).EndTurn(seat, discards);

    public MatchScript Discard(int seat, params int[] ids) =>
        Step($"discard p{seat}", m => m.CanDoDiscard(seat, ids), m => m.DoCardDiscard(seat, ids));

    public MatchScript Deploy(int seat, int card, TargetableArea area, RegionEnum region, int slot, int push, int targetOwner = 0, int targetId = 0) =>
        Step($"deploy {card}", m => m.CanDeploy(seat, card, area, region, slot, push, true),
            m => m.Deploy(seat, card, targetOwner, targetId, area, region, slot, push, null));

    public MatchScript Move(int seat, int card, RegionEnum region, int slot, int push) =>
        Step($"move {card}", m => m.CanMove(seat, card, region, slot, push, true), m => m.Move(seat, card, region, slot, push, null));

    public MatchScript Disembark(int seat, int card) =>
        Step($"disembark {card}", m => m.CanDisembark(seat, card, true), m => m.Disembark(seat, card, false, null));

    public MatchScript Attack(int seat, int card, int targetOwner, int targetId) =>
        Step($"attack {card}", m => m.CanAttack(seat, card, targetOwner, targetId, true), m => m.Attack(seat, card, targetOwner, targetId));

    public MatchScript Activate(int seat, int card, int targetOwner, int targetId, TargetableArea area, RegionEnum region) =>
        Step($"activate {card}", m => m.CanActivate(seat, card, targetOwner, targetId, area, region, true),
            m => m.ActivateTrait(seat, card, targetOwner, targetId, area, region));

    /// <summary>An action applied without its check, as a trait effect applies it; its records are kept.</summary>
    public bool Apply(Func<CCG, bool> action)
    {
        using (RulesContext.EnterGame(Game, _ruleset, Random, Clock))
        {
            Match.GetCCGEventLog().Clear();
            var applied = action(Match);
            Records.AddRange(Match.GetCCGEventLog());
            return applied;
        }
    }

    /// <summary>The card with that owner and id, wherever the match holds it.</summary>
    public T Card<T>(int owner, int id) where T : Card => (T)Run(m => m.FindTraitActor(owner, id))!;

    public sbyte Acted(int owner, int id) => ((ActiveEntityCardData)Card<Card>(owner, id).activeData!).acted;

    public MatchScript Surrender(int seat) =>
        Step($"surrender p{seat}", m => m.CanSurrender(seat), m => m.Surrender(seat));

    /// <summary>
    /// What the replay's reveal step does before an event: the cards the server drew for a seat go into its
    /// deck list, first drawn on top. Template 0 stands for a card the server keeps hidden.
    /// </summary>
    public MatchScript RevealDeck(int seat, params (int Id, int Template)[] cards)
    {
        var deck = P(seat).deck;
        foreach (var (id, template) in cards)
            deck.cards.Insert(0, NewCard(id, template, seat));
        return this;
    }

    /// <summary>What the reveal step does for the server's support offer: it becomes the only card of the list.</summary>
    public MatchScript RevealSupport(int seat, int id, int template)
    {
        var support = P(seat).supportDeck;
        support.cards.Clear();
        support.cards.Add(Run(m => NewCard(id, template, seat).GenerateAndInit(m.GetCardRule(), m)));
        return this;
    }

    private static Card NewCard(int id, int template, int seat) =>
        new() { instanceId = id, templateId = template, activeData = new ActiveCardData { owner = (sbyte)seat } };

    private MatchScript Step(string name, Func<CCG, bool> check, Func<CCG, bool> action)
    {
        using (RulesContext.EnterGame(Game, _ruleset, Random, Clock))
        {
            if (!check(Match))
                throw new InvalidOperationException($"{name} was refused");
            Match.GetCCGEventLog().Clear();
            if (!action(Match))
                throw new InvalidOperationException($"{name} did not apply");
            Records.AddRange(Match.GetCCGEventLog());
        }
        return this;
    }
}
