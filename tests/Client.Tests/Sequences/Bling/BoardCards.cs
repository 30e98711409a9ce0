using CardClient.Engine;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Tests.Events;
using CardClient.Tests.Sequences.Recorded;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>
/// The recorded match's rule set and opening state as the current match, with cards put on the board, into
/// Colossars and under applied effects by hand: the state the lasting bling reads, without playing moves.
/// </summary>
internal sealed class BoardCards
{
    /// <summary>A trait of no rule set whose one effect deters its card.</summary>
    public const int DeterTrait = 9900;

    private readonly Ruleset _ruleset;
    private int _nextInstance = 900;

    /// <param name="inherited">Trait ids whose effects carry over to the Colossar a pilot embarks in.</param>
    public BoardCards(params int[] inherited)
    {
        var rules = JObject.Parse(MatchRecording.Read(MatchRecording.RulesetFile));
        foreach (var traitId in inherited)
        {
            foreach (var effect in (JArray)rules["cardsRuleset"]!["effects"]![traitId.ToString()]!)
                effect["embarkedInherit"] = true;
        }
        _ruleset = JsonMapper.Read<Ruleset>(rules.ToString())!;
        Match = new ClientMatch(JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile))!, _ruleset);
        Match.Rebuild();
        ClientMatch.Current = Match;
    }

    public ClientMatch Match { get; }

    private CCG State => Match.Game.gameState!;

    /// <summary>A unit of the template put in a slot of the owner's region.</summary>
    public UnitCard Unit(int templateId, int owner = 0, int slot = 0)
    {
        var card = Make(templateId, owner);
        State.board.regions[owner].slots[slot].primaryCard = card;
        return card;
    }

    /// <summary>A unit of the template that is on no board slot (a pilot about to embark, say).</summary>
    public UnitCard Loose(int templateId, int owner = 0) => Make(templateId, owner);

    /// <summary>A secret of the owner carried by the unit.</summary>
    public Card Secret(EntityCard holder, int templateId = 310)
    {
        Card secret;
        using (Match.Enter())
        {
            secret = _ruleset.cardsRuleset!.GetCardTemplate(templateId, 1)!.GenerateCard(_ruleset.cardsRuleset)!;
            secret.Setup();
        }
        secret.instanceId = _nextInstance++;
        secret.activeData!.owner = holder.activeData!.owner;
        (holder.secrets ??= new List<Card>()).Add(secret);
        return secret;
    }

    public void Embark(UnitCard colossar, UnitCard pilot)
    {
        foreach (var region in State.board.regions)
        {
            foreach (var stack in region.slots)
            {
                if (ReferenceEquals(stack.primaryCard, pilot))
                    stack.primaryCard = null;
            }
        }
        colossar.embarkedPilot = pilot;
    }

    public void Disembark(UnitCard colossar, int slot)
    {
        var pilot = colossar.embarkedPilot!;
        colossar.embarkedPilot = null;
        State.board.regions[pilot.activeData!.owner].slots[slot].primaryCard = pilot;
    }

    /// <summary>The trait's first effect (or the one with that id) applied to the card by the card itself.</summary>
    public ActiveTrait Apply(Card card, int traitId, int effectId = 1)
    {
        BaseTraitEffect effect = traitId == DeterTrait
            ? new ApplyStatus { statusType = ApplyStatus.deter, traitParentID = DeterTrait, effectTraitID = 1, durationData = new TraitDuration { type = TraitDurationType.Permanent } }
            : _ruleset.cardsRuleset!.GetTraitEffectsList(traitId)!.First(e => e.effectTraitID == effectId);
        var active = new ActiveTrait();
        active.Init(effect, card, card, effect.durationData);
        card.activeData!.activeTraits!.Add(active);
        return active;
    }

    public void Remove(Card card, int traitId) => card.activeData!.activeTraits!.RemoveAll(a => a.traitSourceId == traitId);

    public void Kill(Card card) => ((ActiveEntityCardData)card.activeData!).currentHealth = 0;

    private UnitCard Make(int templateId, int owner)
    {
        using var scope = Match.Enter();
        var card = (UnitCard)new UnitCard { templateId = templateId, rank = 1, instanceId = _nextInstance++ }.Init(_ruleset.cardsRuleset, State)!;
        card.Setup();
        card.activeData!.owner = (sbyte)owner;
        return card;
    }
}

/// <summary>A piece on the board for a card, seen as the bling sees pieces.</summary>
internal static class Pieces
{
    public static StandInToken For(World world, Card card, string name)
    {
        var token = new Node(name, world.ActiveScene).AddComponent<StandInToken>();
        token.Shown = card;
        return token;
    }
}
