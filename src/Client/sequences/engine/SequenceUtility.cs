using System.Globalization;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>Questions and names the sequence kinds share.</summary>
public static class SequenceUtility
{
    /// <summary>The name the logs give a sequence's card; "[Null]" without a target.</summary>
    public static string DebugName(SequenceTarget? target) =>
        target is null ? "[Null]" : CardDebugName(target.InstanceId, target.OwnerId);

    /// <summary>
    /// "name (template id - instance id:owner)" for a card of the current match with a template, else
    /// "Card instance id:owner". The name is the localized one once the names have loaded.
    /// </summary>
    public static string CardDebugName(int instanceId, int ownerId)
    {
        using var scope = CurrentMatch.Enter();
        if (CardUtility.Find(instanceId, ownerId) is { } card && card.GetTemplate() is not null)
        {
            var template = card.templateId.ToString(CultureInfo.InvariantCulture);
            var name = LocalizationManager.Instance is { AreStringsLoaded: true } names ? names.GetCardName(template) : template;
            return string.Format(CultureInfo.InvariantCulture, "{0} ({1} - {2}:{3})", name, template, instanceId, ownerId);
        }
        return string.Format(CultureInfo.InvariantCulture, "Card {0}:{1}", instanceId, ownerId);
    }

    /// <summary>The name the logs give a trait's effect.</summary>
    public static string DebugName(int traitId, int effectId)
    {
        using var scope = CurrentMatch.Enter();
        return TraitUtility.DebugName(traitId, effectId);
    }

    /// <summary>The damage or heal record's source or target card is the activation's own card or one of its targets.</summary>
    public static bool HasTargets(TraitActivateCCGEvent? activation, CardTraumaCCGEvent? trauma)
    {
        if (activation is null || trauma is null)
            return false;
        return Concerns(activation, trauma.sourceCardID, trauma.sourceOwner) || Concerns(activation, trauma.targetCardID, trauma.targetOwner);
    }

    /// <summary>One entry of the list is that card; false without a list.</summary>
    public static bool IsTarget(ActiveTraitCardInfo[]? targets, int instanceId, int ownerId)
    {
        if (targets is null)
            return false;
        foreach (var target in targets)
        {
            if (target is not null && target.instanceId == instanceId && target.owner == ownerId)
                return true;
        }
        return false;
    }

    /// <summary>The node is the root or one of its descendants (a cinematic's receivers may sit below its root).</summary>
    public static bool IsAtOrBelow(Engine.Node? node, Engine.Node? root)
    {
        if (root is null)
            return false;
        for (var at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
                return true;
        }
        return false;
    }

    private static bool Concerns(TraitActivateCCGEvent activation, int instanceId, sbyte ownerId) =>
        (activation.cardID == instanceId && activation.owner == ownerId) || IsTarget(activation.targets, instanceId, ownerId);
}
