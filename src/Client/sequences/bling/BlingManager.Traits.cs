using CardClient.Engine;
using CardClient.Events;

namespace CardClient.Sequences;

// The trait side of the player: bling found by trait id, and the lasting trait bling it reports to.
public sealed partial class BlingManager
{
    /// <summary>
    /// Plays the trait's bling for the effect at the timing from the origin piece (else the origin node)
    /// onto the target pieces, and reports it to the lasting trait bling of the origin and of every
    /// target. Answers the bling's id, 0 when the trait has no bling for it.
    /// </summary>
    public uint PlayTraitBling(ITokenView? origin, Node? originObject, int traitId, int effectId, IReadOnlyList<ITokenView?>? targets,
        bool isLocal, BlingData.Location region, BlingData.Timing timing, OnBlingStartDelegate? onStart, OnBlingEndDelegate? onEnd)
    {
        var data = FindBlingData(TraitText(traitId));
        if (data is null)
        {
            Shell.GameDebug.Warning("Failed to find Bling for Trait {0}, Effect {1}", traitId, effectId);
            return 0;
        }
        if (!data.AppliesTo(effectId))
        {
            Shell.GameDebug.Warning("Does not apply to Effect {0} in Trait {1}", effectId, traitId);
            return 0;
        }
        if (data.FindGroup(timing)?.VFX is not { Length: > 0 })
        {
            Shell.GameDebug.Warning("No Effects configured for Trait {0}, Effect {1} at Time {2}", traitId, effectId, timing);
            return 0;
        }
        List<Node>? targetNodes = null;
        if (targets is not null)
        {
            targetNodes = new List<Node>(targets.Count);
            foreach (var target in targets)
            {
                // A piece the pool has taken back shows another card, or none.
                if (target?.Node.Alive() == true && !(target is Pieces.TokenView piece && Pieces.TokenView.IsNullOrDestroyed(piece)))
                    targetNodes.Add(target.Node);
            }
        }
        var originNode = origin is not null ? origin.Node : originObject;
        var id = PlayBling(data, TraitText(traitId), effectId, timing, isLocal, originNode, targetNodes, region, null, onStart, onEnd);
        traitBlingManager.TraitActivation(origin, traitId, effectId, id);
        if (targets is not null)
        {
            foreach (var target in targets)
                traitBlingManager.TraitActivation(target, traitId, effectId, id);
        }
        return id;
    }

    /// <summary>Stops the first queued, else running, bling of the trait's effect that concerns the piece, then the piece's lasting bling of it.</summary>
    public void StopTraitBling(ITokenView? origin, int traitId, int effectId)
    {
        if (origin is not null)
        {
            var id = TraitText(traitId);
            var bling = FirstOfTrait(blingQueue, origin.Node, id, effectId) ?? FirstOfTrait(activeBlings, origin.Node, id, effectId);
            if (bling is not null)
                EndBling(bling);
        }
        traitBlingManager.TraitDeactivation(origin, traitId, effectId);
    }

    public void UpdateTraitBling(ITokenView? origin, int traitId, int effectId) => traitBlingManager.TraitUpdate(origin, traitId, effectId);

    public void UpdateStatusEffects(ITokenView? origin) => traitBlingManager.StatusEffectUpdate(origin);

    private static BlingInstance? FirstOfTrait(List<BlingInstance> list, Node node, string traitId, int effectId)
    {
        foreach (var bling in list)
        {
            if (bling.Data.AnswersTo(traitId) && bling.EffectId == effectId && bling.HasTarget(node))
                return bling;
        }
        return null;
    }
}
