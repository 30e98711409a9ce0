/*
 * Decides whether a card meets a chain of conditions. A group feeds them in through AddData and
 * later calls Resolve, which hands each condition to the static resolver registered for its
 * attribute; flag conditions go on through a second table, keyed by the operand word. Resolvers
 * that weigh two numbers pass them to Compare, where the condition's operator decides. Besides the
 * verdict, Resolve leaves the conjunction by which the group joins this statement to the next.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A statement over cards: each condition's attribute has its resolver; flag words test hardness and casualties.</summary>
public sealed class CardConditionalStatement : ConditionalStatement
{
    public enum eHasFlag
    {
        Invalid = -1,
        Soft = 0,
        Hard = 1,
        Casualty = 2,
        Count = 3,
    }

    public const string HF_SOFT = "Soft";
    public const string HF_HARD = "Hard";
    public const string HF_CASUALTY = "Casualty";

    public delegate bool Resolver(ConditionalData data, Card card);

    /// <summary>
    /// A condition looks its resolver up here by attribute and keeps it; an attribute without an
    /// entry fails the statement once Resolve reaches it.
    /// </summary>
    public static readonly IReadOnlyDictionary<ConditionalData.eAttribute, Resolver> ResolutionFunctions =
        new Dictionary<ConditionalData.eAttribute, Resolver>
        {
            [ConditionalData.eAttribute.IsType] = IsType,
            [ConditionalData.eAttribute.IsUnitType] = IsUnitType,
            [ConditionalData.eAttribute.HasTrait] = HasTrait,
            [ConditionalData.eAttribute.HasFlag] = HasFlag,
            [ConditionalData.eAttribute.IsName] = IsName,
            [ConditionalData.eAttribute.Command] = CompareCommand,
            [ConditionalData.eAttribute.IsRarity] = CompareRarity,
            [ConditionalData.eAttribute.Rank] = CompareRank,
        };

    /// <summary>
    /// Keys match by exact case, so the operand "soft" finds no test and HasFlag answers false.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Resolver> HasFlagFunctions = new Dictionary<string, Resolver>(StringComparer.Ordinal)
    {
        [HF_SOFT] = IsSoft,
        [HF_HARD] = IsHard,
        [HF_CASUALTY] = IsCasualty,
    };

    public eHasFlag HasFlagState { get; private set; } = eHasFlag.Invalid;

    public IReadOnlyList<ConditionalData> GetConditionalData() => Conditionals;

    /// <summary>The statement asks for a casualty: its flag is "Casualty" and one of its conditions tests equality.</summary>
    public bool RequiresCasualty() =>
        HasFlagState == eHasFlag.Casualty && Conditionals.Exists(c => c.Operator == ConditionalData.eOperator.IsEqual);

    /// <summary>
    /// The latest flag word added wins; other operands leave the state as it was.
    /// </summary>
    public override void AddData(ConditionalData data)
    {
        switch (data.Comparison)
        {
            case HF_SOFT:
                HasFlagState = eHasFlag.Soft;
                break;
            case HF_HARD:
                HasFlagState = eHasFlag.Hard;
                break;
            case HF_CASUALTY:
                HasFlagState = eHasFlag.Casualty;
                break;
        }
        base.AddData(data);
    }

    public override bool Resolve(object? target, ref int conjunction)
    {
        // A target that is not a card, or an empty statement, leaves -1, so the group neither
        // stops nor chains on it.
        conjunction = -1;
        if (target is not Card card)
            return false;
        var result = false;
        for (var i = 0; i < Conditionals.Count; i++)
        {
            var condition = Conditionals[i];
            if (condition.Conjunction != ConditionalData.eConjunction.NONE)
                conjunction = (int)condition.Conjunction;
            if (condition.Resolve is not { } resolve)
                return false;
            result = resolve(condition, card);
            if (condition.Conjunction == ConditionalData.eConjunction.AND && !result)
            {
                conjunction = GetFinalConjunction();
                return false;
            }
            if (condition.Conjunction == ConditionalData.eConjunction.OR && result)
            {
                // The group needs the statement's last conjunction, not the deciding condition's:
                // for [c1 OR, c2 AND] with c1 true, this returns true with AND, so the group goes
                // on to the next statement.
                conjunction = GetFinalConjunction();
                return true;
            }
        }
        // Reached when no condition settled the chain: [c1 AND, c2 OR] with c1 true and c2 false
        // ends on OR and gives false.
        return conjunction switch
        {
            (int)ConditionalData.eConjunction.AND => true,
            (int)ConditionalData.eConjunction.OR => false,
            _ => result,
        };
    }

    /// <summary>
    /// A card without a template fails under every operator, "!=" included.
    /// </summary>
    public static bool IsType(ConditionalData data, Card card) =>
        card.GetTemplate() is { } template && Compare(data, (int)template.type, (int)data.cardType);

    public static bool IsUnitType(ConditionalData data, Card card) => Compare(data, (int)card.GetUnitType(), (int)data.unitType);

    public static bool HasTrait(ConditionalData data, Card card) => card.HasTrait(data.trait);

    public static bool HasFlag(ConditionalData data, Card card) => data.FlagTest is { } test && test(data, card);

    public static bool IsName(ConditionalData data, Card card)
    {
        var id = data.NameTemplateId;
        // Zero is rejected before comparing; otherwise "!=" would accept every card whose template
        // id is not 0.
        if (id == 0)
        {
            GameDebug.Warning("The name {0} in the IsName data of {1} is invalid", data.Comparison, data.Name);
            return false;
        }
        return Compare(data, card.templateId, id);
    }

    public static bool CompareCommand(ConditionalData data, Card card) => Compare(data, card.GetCurrentCost(), data.asInt);

    public static bool CompareRarity(ConditionalData data, Card card) =>
        card.GetTemplate() is { } template && Compare(data, (int)template.rarity, (int)data.cardRarity);

    public static bool CompareRank(ConditionalData data, Card card) =>
        card.GetTemplate() is { } template && Compare(data, template.rank, data.asInt);

    public static bool IsHard(ConditionalData data, Card card) =>
        card.GetTemplate() is { } template && Compare(data, template.isHard ? 1 : 0, 1);

    /// <summary>
    /// Cards of other types fail under every operator. A soft pilot compares 0 with 0, so "="
    /// passes and "!=" fails.
    /// </summary>
    public static bool IsSoft(ConditionalData data, Card card) =>
        card.GetTemplate() is { type: CardType.Pilot or CardType.Support } template && Compare(data, template.isHard ? 1 : 0, 0);

    /// <summary>
    /// A card without availability data is no casualty.
    /// </summary>
    public static bool IsCasualty(ConditionalData data, Card card) => card.availability?.PvEIsCasualty() ?? false;
}
