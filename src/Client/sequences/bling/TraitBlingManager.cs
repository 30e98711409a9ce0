/*
 * Keeps the list of per-card controllers in step with the board and passes reports and events on
 * to them. Deploy and Disembark can add a controller, and Death or Destruction takes it out and
 * stops its bling. In between, the Trait and Status methods, the turn event and embarking bring
 * its records in line with the card, while Move, Combat and Vignette only hide and show. The
 * controllers play and stop bling through the player, so the player's callbacks can come back here
 * while a method is still running.
 */
using CardClient.Events;
using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// The lasting trait and status bling of the units on the board: one <see cref="TraitBlingController"/> per
/// unit card (matched by instance id and owner), from the end of its deployment (or a pilot's leaving its
/// Colossar) until its death or the destruction of its piece. The board events add and remove controllers
/// and hide and show their bling; the trait sequences reach them through <see cref="BlingManager"/>.
/// </summary>
public sealed class TraitBlingManager
{
    private readonly BlingManager player;
    private readonly List<TraitBlingController> controllers = new();

    public TraitBlingManager(BlingManager player)
    {
        // BlingManager passes itself from inside its own constructor, so the player is only stored
        // here and not yet called.
        this.player = player;
        var events = EventManager.Instance;
        events.AddListener(BaseEvent.Type.Destruction, OnDestruction);
        events.AddListener(BaseEvent.Type.Deploy, OnDeploy);
        events.AddListener(BaseEvent.Type.Death, OnDeath);
        events.AddListener(BaseEvent.Type.Embark, OnEmbark);
        events.AddListener(BaseEvent.Type.Disembark, OnDisembark);
        events.AddListener(BaseEvent.Type.Turn, OnTurn);
        events.AddListener(BaseEvent.Type.Move, OnMove);
        events.AddListener(BaseEvent.Type.Combat, OnCombat);
        events.AddListener(BaseEvent.Type.Vignette, OnVignette);
    }

    public IReadOnlyList<TraitBlingController> Controllers => controllers;

    public void TraitActivation(ITokenView? token, int traitId, int effectId, uint blingId)
    {
        // The scope lasts to the end of the method, because the controller reads
        // CurrentMatch.InScope. With no match in scope, an embarked Colossar would be searched on
        // its own card only, without its pilot's traits.
        using var scope = CurrentMatch.Enter();
        FindController(token)?.ActivateTraitEffect(traitId, effectId, blingId);
    }

    public void TraitDeactivation(ITokenView? token, int traitId, int effectId)
    {
        using var scope = CurrentMatch.Enter();
        FindController(token)?.DeactivateTraitEffect(traitId, effectId);
    }

    public void TraitUpdate(ITokenView? token, int traitId, int effectId)
    {
        using var scope = CurrentMatch.Enter();
        FindController(token)?.UpdateTraitEffect(traitId, effectId);
    }

    public void StatusEffectUpdate(ITokenView? token)
    {
        using var scope = CurrentMatch.Enter();
        FindController(token)?.SyncStatusEffects();
    }

    /// <summary>Every controller drops its bling; the controllers stay.</summary>
    public void StopAll()
    {
        // Looped over a copy, since stopping bling can run end callbacks that add or remove
        // controllers. Hides made by a move, fight or vignette stay counted; only those made by
        // statuses are lifted.
        foreach (var controller in controllers.ToArray())
            controller.RemoveAllActiveBling();
    }

    /// <summary>A controller for the piece's card unless it has one; synced at once when asked.</summary>
    public void AddController(ITokenView? token, bool syncNow)
    {
        if (token?.GetCard() is null)
            return;
        using var scope = CurrentMatch.Enter();
        // An existing controller is left as it is, and not synced either, even when syncNow is
        // set.
        if (FindController(token) is not null)
            return;
        var controller = new TraitBlingController(player, token);
        // Listed before the sync: trait bling is recorded only when its activation comes back
        // through TraitActivation, which must find the controller in this list.
        controllers.Add(controller);
        if (syncNow)
            controller.Sync(false);
    }

    /// <summary>The card's controller goes with its bling, unless a piece is given and the controller belongs to another.</summary>
    public void RemoveController(Card? card, ITokenView? token)
    {
        var controller = FindController(card);
        // The piece check keeps a controller made for a newer piece of the same card when an older
        // piece is destroyed.
        if (controller is null || (token is not null && !ReferenceEquals(controller.Token, token)))
            return;
        controller.RemoveAllActiveBling();
        controllers.Remove(controller);
    }

    public void RemoveController(ITokenView? token)
    {
        if (token is not null)
            RemoveController(token.GetCard(), token);
    }

    public TraitBlingController? FindController(ITokenView? token) => token is null ? null : FindController(token.GetCard());

    public TraitBlingController? FindController(Card? card)
    {
        if (card is null)
            return null;
        foreach (var controller in controllers)
        {
            // Compares with the controller's current card, which SyncCard may have replaced, and
            // not with the piece's own reference.
            if (card.EqualsTo(controller.Card))
                return controller;
        }
        return null;
    }

    public bool HasController(ITokenView? token) => FindController(token) is not null;

    public void SyncController(ITokenView? token)
    {
        using var scope = CurrentMatch.Enter();
        FindController(token)?.Sync(false);
    }

    private void OnDeploy(BaseEvent e)
    {
        // Only a deployment from a load syncs at once; otherwise the controller starts without
        // records and fills through trait reports or the next sync, at the latest on the next turn
        // event.
        if (e is DeployEvent { DeployPhase: DeployEvent.Phase.End } deploy && CardUtility.IsUnit(deploy.Card))
            AddController(deploy.Token, deploy.FromLoad);
    }

    private void OnDestruction(BaseEvent e)
    {
        if (e is TokenDestructionEvent { Token: { } token } gone)
            RemoveController(gone.Card, token);
    }

    private void OnDeath(BaseEvent e)
    {
        // With no piece given, the controller goes whichever piece it belongs to; a Destruction
        // that follows then finds none and does nothing.
        if (e is DeathEvent death)
            RemoveController(death.Card, null);
    }

    private void OnEmbark(BaseEvent e)
    {
        if (e is not EmbarkEvent embark)
            return;
        using var scope = CurrentMatch.Enter();
        FindController(embark.Colossar)?.Embark(false);
        FindController(embark.Pilot)?.Embark(false);
    }

    private void OnDisembark(BaseEvent e)
    {
        if (e is not DisembarkEvent disembark)
            return;
        using var scope = CurrentMatch.Enter();
        // An ejecting Colossar is dying; its pilot carries on as a unit of its own.
        if (!disembark.IsEject)
            FindController(disembark.Colossar)?.Disembark();
        // A known pilot's Disembark syncs without its own traits, whereas a new controller's first
        // sync includes them.
        if (FindController(disembark.Pilot) is { } pilot)
            pilot.Disembark();
        else
            AddController(disembark.Pilot, true);
    }

    private void OnTurn(BaseEvent e)
    {
        using var scope = CurrentMatch.Enter();
        foreach (var controller in controllers.ToArray())
            controller.Sync(false);
    }

    private void OnMove(BaseEvent e)
    {
        // Every phase but End counts as one hide, so hides overlap: a move start takes the count
        // from 1 to 0, a vignette start to -1, the move's end back to 0, still hidden, and the
        // vignette's end to 1, shown.
        if (e is MoveEvent move)
            FindController(move.Token)?.SetVisibility(move.MovePhase == MoveEvent.Phase.End);
    }

    private void OnVignette(BaseEvent e)
    {
        if (e is VignetteEvent vignette)
            FindController(vignette.Token)?.SetVisibility(vignette.VignettePhase == VignetteEvent.Phase.End);
    }

    private void OnCombat(BaseEvent e)
    {
        // A hit neither hides nor shows; the start hides and the remaining phases show.
        if (e is not CombatEvent combat || combat.CombatPhase == CombatEvent.Phase.Hit)
            return;
        using var scope = CurrentMatch.Enter();
        foreach (var token in new[] { combat.Attacker, combat.Target })
        {
            if (FindController(token) is not { } controller)
                continue;
            if (combat.CombatPhase == CombatEvent.Phase.Start)
            {
                controller.SetVisibility(false);
                continue;
            }
            // Refreshed first, so that health is read from the match's present card object. A unit
            // at 0 health, or without a card, keeps its hide and its trait bling does not reappear
            // before it leaves the board.
            controller.SyncCard();
            if ((controller.Card?.GetCurrentHealth(false) ?? 0) > 0)
                controller.SetVisibility(true);
        }
    }
}
