using CardClient.Shell;

namespace CardClient.Rules;

// Putting a card into play and moving it, as the card itself decides. The base is a plain card (a burn
// card, a secret): it is played onto a stack or a region, acts through its traits, and never moves.
public partial class Card
{
    /// <summary>One effect of the card's own traits lets it be deployed into a region its template forbids.</summary>
    public bool CanOverrideDeploy(RegionEnum target)
    {
        if (!AnyOwnEffectAnswers(EffectHooks.CanDeployOverride))
            return false;
        foreach (var effect in OwnTraitEffects())
        {
            if (effect.Answers(EffectHooks.CanDeployOverride) && effect.CanDeployOverride(target))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The template or an override lets the card into the region: what every deploy on a slot of it needs,
    /// but a unit's boarding of a partner standing there.
    /// </summary>
    public bool MayDeployInto(RegionEnum region) => (template?.CanDeploy(region, OwnerIndex) ?? false) || CanOverrideDeploy(region);

    // What the listing reads of the card's class, template and traits (PlacementShape), for the template
    // and trait array it was read from: asked of every held card and every mover at every listing.
    private CardTemplate? shapeOf;
    private BaseTrait[]? shapeTraits;
    private PlacementShape shape;

    internal PlacementShape Shape()
    {
        if (shapeOf is null || !ReferenceEquals(shapeOf, template) || !ReferenceEquals(shapeTraits, cardTraits))
        {
            shape = PlacementShape.Read(this);
            shapeOf = template;
            shapeTraits = cardTraits;
        }
        return shape;
    }

    /// <summary>
    /// Whether <see cref="CanDeploy(CardStack, RegionEnum, bool, bool)"/> answers alike for every stack of a
    /// region: a burn card whose traits (of the rule set's own class) are played on an area or anywhere and
    /// whose effects all reach past the stack they are played on (the card itself, a commander, or a search).
    /// </summary>
    internal bool AnswersEverySlotOfARegionAlike()
    {
        if (template is not { type: CardType.BurnCard } || template.GetType() != typeof(CardTemplate) || cardTraits is null || GetType() != typeof(Card))
            return false;
        foreach (var trait in cardTraits)
        {
            if (trait is null)
                continue;
            if (trait.GetType() != typeof(BaseTrait) || !trait.AimsPastTheStack())
                return false;
        }
        return true;
    }

    /// <summary>
    /// The check for a burn card or a secret played on a region as a whole: the template or an override
    /// allows the region, every trait may be played there, and a burn card reaches something. Logs nothing.
    /// </summary>
    public bool CanDeploy(RegionEnum target, TargetableArea area) => CanDeploy(target, area, null);

    /// <summary>As <see cref="CanDeploy(RegionEnum, TargetableArea)"/>, with a listing's memo of the reach (see <see cref="AnyTraitReaches"/>).</summary>
    internal bool CanDeploy(RegionEnum target, TargetableArea area, ReachMemo? memo)
    {
        if (!(template?.CanDeploy(target, OwnerIndex) ?? false) && !CanOverrideDeploy(target))
            return false;
        var type = template!.type;
        if (type is not (CardType.BurnCard or CardType.Secret))
            return false;
        var traits = cardTraits ?? Array.Empty<BaseTrait>();
        foreach (var trait in traits)
        {
            if (trait is not null && !trait.CanActivate(target, OwnerIndex))
                return false;
        }
        if (type == CardType.Secret)
            return true;
        return RulesContext.CurrentMatch is { } match && AnyTraitReaches(null, target, match, memo);
    }

    /// <summary>
    /// One of the card's traits would reach a card if it were played on that stack and region. With a
    /// <paramref name="memo"/> (a listing's, for a card whose traits are of the rule set's own class) the
    /// effects that read the stack are asked first and the others' answer for the region is asked once.
    /// </summary>
    private bool AnyTraitReaches(CardStack? target, RegionEnum region, CCG match, ReachMemo? memo = null)
    {
        if (cardTraits is null)
            return false;
        foreach (var trait in cardTraits)
        {
            if (trait is not null && (memo is null ? trait.HasActiveTargets(this, target, region, match)
                    : trait.HasActiveTargets(this, target, region, match, pastTheStack: false)))
                return true;
        }
        return memo is not null && memo.ReachesPastTheStack(this, region, match);
    }

    /// <summary>Whether an effect of the card's traits that never reads the stack it is played on reaches a card in the region.</summary>
    internal bool ReachesPastTheStack(RegionEnum region, CCG match)
    {
        if (cardTraits is null)
            return false;
        foreach (var trait in cardTraits)
        {
            if (trait is not null && trait.HasActiveTargets(this, null, region, match, pastTheStack: true))
                return true;
        }
        return false;
    }

    /// <summary>The check for a card played onto a stack of a region (units, and burn cards or secrets aimed at a card).</summary>
    public bool CanDeploy(CardStack target, RegionEnum region, bool emptyAvailable, bool embark) =>
        CanDeploy(target, region, emptyAvailable, embark, null);

    /// <summary>
    /// As <see cref="CanDeploy(CardStack, RegionEnum, bool, bool)"/>, with what holds for every slot of the
    /// region already known when <paramref name="known"/> is given (a listing asks it once per region).
    /// </summary>
    internal virtual bool CanDeploy(CardStack target, RegionEnum region, bool emptyAvailable, bool embark, RegionFacts? known)
    {
        if (!(known?.MayDeployInto ?? MayDeployInto(region)))
        {
            return Refusal.Log("Card.CanDeploy false - Template check failed");
        }
        if (!template!.CanDeploy(target, emptyAvailable, embark))
            return false;
        var type = template.type;
        if (type == CardType.Secret && target.primaryCard is { } holder && holder.GetSecrets() is not { Count: <= 1 })
        {
            return Refusal.Log("Card.CanDeploy false - Can't add secrets to this card");
        }
        if (type is not (CardType.BurnCard or CardType.Secret))
            return true;
        var traitsHold = known?.TraitsOnEveryStack ?? -1;
        if (traitsHold == 0)
            return Refusal.Log("Card.CanDeploy false - Trait activation not supported");
        for (var i = 0; traitsHold < 0 && i < GetNumTraits(); i++)
        {
            if (GetTrait(i) is not { } trait || !trait.CanActivate(target, region, OwnerIndex))
            {
                return Refusal.Log("Card.CanDeploy false - Trait activation not supported");
            }
        }
        if (type == CardType.Secret)
            return true;
        if (RulesContext.CurrentMatch is { } match && AnyTraitReaches(target, region, match, known?.Reach))
            return true;
        return Refusal.Log("Card.CanDeploy false - Trait activation has no active targets");
    }

    /// <summary>
    /// What <see cref="BaseTrait.CanActivate(CardStack?, RegionEnum, sbyte)"/> answers for every trait of the
    /// card on any stack of the region, asked once per region: 1 when each trait is played anywhere or on an
    /// area that holds the region, 0 when one refuses every stack there, -1 when the answer depends on the
    /// stack (or a trait is of a class of its own).
    /// </summary>
    internal sbyte TraitsOnEveryStackOf(RegionEnum region)
    {
        sbyte answer = 1;
        for (var i = 0; i < GetNumTraits(); i++)
        {
            if (GetTrait(i) is not { } trait)
                return 0;
            var onEvery = trait.GetType() == typeof(BaseTrait) ? trait.OnEveryStackOf(region, OwnerIndex) : (sbyte)-1;
            if (onEvery == 0)
                return 0;
            if (onEvery < 0)
                answer = -1;
        }
        return answer;
    }

    /// <summary>
    /// Plays the card: a secret attaches itself to the stack's card (or, on no card, to its owner's secrets),
    /// its deploy traits are flagged and activated, and a burn card then goes to the discard pile. The stack
    /// may be missing for a card played on a region as a whole. Always succeeds.
    /// </summary>
    public virtual bool Deploy(CardStack? stack, bool embark, RegionEnum target, CCG game, CardTransitionCCGEvent? deployEvent)
    {
        var occupant = stack?.primaryCard;
        if (deployEvent is not null && occupant is not null)
        {
            deployEvent.targetId = occupant.instanceId;
            deployEvent.targetOwner = occupant.OwnerIndex;
        }
        if (template?.type == CardType.Secret)
        {
            // The copies the server sends leave the player's list out: it is made on first use.
            var list = occupant is not null ? occupant.GetSecrets()
                : game.GetPlayer(OwnerIndex) is { } player ? player.secrets ??= new List<Card>() : null;
            list?.Add(this);
        }
        for (var i = 0; i < GetNumTraits(); i++)
        {
            if (GetTrait(i) is not { } trait || !trait.ActivateOnDeploy())
                continue;
            SetTraitActivated(i);
            trait.Activate(this, stack, target, game);
        }
        if (template?.type == CardType.BurnCard)
            Discard(game.players);
        return true;
    }

    /// <summary>
    /// The region-level move check: no applied effect of the card (nor of the pilot it carries) forbids the
    /// region, and the template allows it.
    /// </summary>
    public bool CanMove(RegionEnum target)
    {
        var veto = MoveVeto(this, target);
        if (veto is null && HasPilot() && GetEmbarkedPilot() is { } pilot)
            veto = MoveVeto(pilot, target);
        if (veto is not null)
        {
            return Refusal.Log("Card.CanMove false - Move prevented by trait {0}", veto.traitEffectId);
        }
        if (template?.CanMove(target, OwnerIndex) ?? false)
            return true;
        return Refusal.Log("Card.CanMove false - template check failed");
    }

    /// <summary>As <see cref="CanMove(RegionEnum)"/>, without saying why not: the template first, then the vetoes.</summary>
    internal bool MayMoveInto(RegionEnum target) =>
        (template?.CanMove(target, OwnerIndex) ?? false) && MoveVeto(this, target) is null
        && !(HasPilot() && GetEmbarkedPilot() is { } pilot && MoveVeto(pilot, target) is not null);

    /// <summary>
    /// The stack-level move check: a boarding move needs both units able to embark and of one owner, then
    /// the template must accept the move.
    /// </summary>
    public bool CanMove(CardStack source, CardStack target, bool emptyAvailable, bool embark)
    {
        if (embark && target.primaryCard is { } occupant
            && (!CanEmbark() || !occupant.CanEmbark() || occupant.OwnerIndex != OwnerIndex))
        {
            return Refusal.Log("Card.CanMove false - embark check failed");
        }
        if (template?.CanMove(source, target, emptyAvailable, embark) ?? false)
            return true;
        return Refusal.Log("Card.CanMove false -- template check failed");
    }

    /// <summary>Tells the current match that the card moved; placing it is the subclasses' part.</summary>
    public virtual bool Move(CardStack target, RegionEnum region, RegionEnum origin, bool embark)
    {
        RulesContext.CurrentMatch?.CardMoved(this, target, region, origin);
        return true;
    }

    public virtual bool CanEmbark() => false;

    public bool CanDisembark(CardStack source) => template?.CanDisembark(source) ?? false;

    /// <summary>The pilot leaves its Colossar for the stack; only units do.</summary>
    public virtual bool Disembark(CardStack location, RegionEnum region) => false;

    /// <summary>May the card use its one-shot trait on the target card or the region; only entity cards may.</summary>
    public virtual bool CanActivate(Card? target, RegionEnum region) => false;

    /// <summary>Marks the trait at that index as activated in this match.</summary>
    protected void SetTraitActivated(int index)
    {
        var flags = activeData?.traitActivated;
        if (flags is not null && index >= 0 && index < flags.Length)
            flags[index] = true;
    }

    protected bool IsTraitActivated(int index)
    {
        var flags = activeData?.traitActivated;
        return flags is not null && index >= 0 && index < flags.Length && flags[index];
    }

    private static ActiveTrait? MoveVeto(Card card, RegionEnum target)
    {
        if ((card.AppliedHooks() & EffectHooks.CanMove) == 0)
            return null;
        foreach (var active in card.ActiveTraits())
        {
            if (active.Answers(EffectHooks.CanMove) && active.GetTraitInfo() is { } effect && !effect.CanMove(target, card.OwnerIndex, active))
                return active;
        }
        return null;
    }
}

/// <summary>
/// What a listing knows of a card and a region before it asks about each slot of it: the card's
/// <see cref="Card.MayDeployInto"/> of the region, for a burn card whose traits are of the rule set's
/// own class the memo of its reach, and for a burn card or a secret whether its traits may be played on
/// every stack of the region whatever it holds (1), on none (0), or it depends on the stack (-1).
/// </summary>
internal readonly record struct RegionFacts(bool MayDeployInto, ReachMemo? Reach, sbyte TraitsOnEveryStack = -1);

/// <summary>
/// The answers of <see cref="Card.ReachesPastTheStack"/> for one card and match, per region (the last entry:
/// no region), each asked at most once while a listing goes over the card's places; a listing holds one
/// and starts it afresh for each card.
/// </summary>
internal sealed class ReachMemo
{
    private readonly sbyte[] _answers = new sbyte[(int)RegionEnum.NumRegions + 1];
    private Card? _card;
    private CCG? _match;

    public void Start(Card card)
    {
        _card = card;
        _match = null;
        Array.Fill(_answers, (sbyte)-1);
    }

    public bool ReachesPastTheStack(Card card, RegionEnum region, CCG match)
    {
        if (!ReferenceEquals(card, _card) || !ReferenceEquals(match, _match))
        {
            Start(card);
            _match = match;
        }
        var index = (int)region;
        if (index >= _answers.Length)
            return card.ReachesPastTheStack(region, match);
        if (_answers[index] < 0)
            _answers[index] = card.ReachesPastTheStack(region, match) ? (sbyte)1 : (sbyte)0;
        return _answers[index] == 1;
    }
}
