using CardClient.Events;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The lasting bling of one unit piece: one record per trait effect that works on the unit and per status
/// it has, kept in step with its card in the current match. Trait bling is hidden while the piece moves,
/// fights, plays in a vignette or is stunned or deterred, and shown again once every such hide has ended.
/// </summary>
public sealed class TraitBlingController
{
    /// <summary>The tracked statuses: stun, then deter.</summary>
    public static readonly int[] StatusEffects = { ApplyStatus.stun, ApplyStatus.deter };

    /// <summary>The bling played while each status holds, same positions; the empty text plays none.</summary>
    public static readonly string[] StatusEffectBling = { "Stun", string.Empty };

    private readonly BlingManager player;
    private readonly List<ActiveBling> activeBlings = new();
    private readonly List<ITokenView> targets;

    // 1 while nothing hides the bling; each hide lowers it, each show raises it back, never past 1.
    private int visibleRefs = 1;
    private int activeStatusEffects;

    public TraitBlingController(BlingManager player, ITokenView token)
    {
        this.player = player;
        Token = token;
        targets = new List<ITokenView> { token };
        Card = token.GetCard();
        IsLocal = CardUtility.IsLocal(Card);
        IsPilot = CardUtility.IsPilot(Card);
        IsColossar = CardUtility.IsColossar(Card);
        IsEmbarked = CardUtility.IsEmbarked(Card, true);
    }

    public ITokenView Token { get; }

    /// <summary>The piece's card, refreshed from the match by every sync.</summary>
    public Card? Card { get; private set; }

    public bool IsLocal { get; }
    public bool IsPilot { get; }
    public bool IsColossar { get; }

    /// <summary>A Colossar carrying a pilot, or a pilot inside one.</summary>
    public bool IsEmbarked { get; private set; }

    public bool IsVisible => visibleRefs > 0;

    public IReadOnlyList<ActiveBling> ActiveBlings => activeBlings;

    /// <summary>The statuses found active at the last status sync, bit i for <see cref="StatusEffects"/>[i].</summary>
    public int ActiveStatusEffects => activeStatusEffects;

    /// <summary>A bling of the trait was reported for this piece: recorded (once per bling) when the trait works on the unit.</summary>
    public void ActivateTraitEffect(int traitId, int effectId, uint blingId)
    {
        if (FindActiveTrait(traitId, effectId) is null)
            return;
        if (!HasRecord(traitId, effectId, blingId))
        {
            activeBlings.Add(new ActiveBling(-1, traitId, effectId, blingId));
            if (visibleRefs <= 0)
                player.SetBlingVisibility(blingId, false);
        }
        SyncStatusEffects();
    }

    public void DeactivateTraitEffect(int traitId, int effectId)
    {
        if (FindActiveBling(traitId, effectId) is { } record)
            Remove(record);
        SyncStatusEffects();
    }

    /// <summary>Plays the trait's bling when it works and has none; removes it when it has stopped working.</summary>
    public void UpdateTraitEffect(int traitId, int effectId)
    {
        var active = FindActiveTrait(traitId, effectId);
        var record = FindActiveBling(traitId, effectId);
        if (active is not null && record is null)
            PlayTraitBling(active);
        else if (active is null && record is not null)
            Remove(record);
        SyncStatusEffects();
    }

    /// <summary>Drops the bling of traits that stopped working, then plays that of every working trait of the stack that has none.</summary>
    public void SyncTraits(bool ignoreOwn)
    {
        if (IsPilot && IsEmbarked)
            return;
        foreach (var record in activeBlings.ToArray())
        {
            if (record.IsTraitBling && FindActiveTrait(record.TraitId, record.EffectId) is null)
                Remove(record);
        }
        SyncCard();
        if (Card is null || CurrentMatch.InScope is not { } match)
            return;
        foreach (var stack in match.FindCardStack(Card))
        {
            var primary = stack.primaryCard;
            if (primary is null)
                continue;
            if (!(ignoreOwn && primary.EqualsTo(Card)))
                PlayWorkingTraits(primary);
            if (primary.GetEmbarkedPilot() is { } pilot && !(ignoreOwn && pilot.EqualsTo(Card)))
                PlayWorkingTraits(pilot);
        }
    }

    /// <summary>Plays or stops the status bling as the card's statuses changed; stun and deter hide the trait bling meanwhile.</summary>
    public void SyncStatusEffects()
    {
        SyncCard();
        if (IsPilot && IsEmbarked)
            return;
        List<ActiveBling>? ended = null;
        for (var i = 0; i < StatusEffects.Length; i++)
        {
            var status = StatusEffects[i];
            var active = Card?.HasStatusEffect(status) ?? false;
            var bit = 1 << i;
            if (active == ((activeStatusEffects & bit) != 0))
                continue;
            activeStatusEffects = active ? activeStatusEffects | bit : activeStatusEffects & ~bit;
            if (active)
            {
                if (FindActiveBling(status) is null)
                    PlayStatusBling(i);
            }
            else if (FindActiveBling(status) is { } record)
            {
                (ended ??= new List<ActiveBling>()).Add(record);
            }
            if (HidesTraitBling(status))
                SetVisibility(!active);
        }
        if (ended is null)
            return;
        foreach (var record in ended)
            Remove(record);
    }

    public void UpdateStatusEffects() => SyncStatusEffects();

    /// <summary>A pilot inside a Colossar shows nothing of its own; the Colossar takes up the pilot's inherited traits.</summary>
    public void Embark(bool onDeploy)
    {
        IsEmbarked = true;
        if (IsPilot)
        {
            RemoveAllActiveBling();
            return;
        }
        SyncTraits(true);
        SyncStatusEffects();
    }

    public void Disembark()
    {
        IsEmbarked = false;
        SyncTraits(true);
        SyncStatusEffects();
    }

    /// <summary>
    /// A show lifts one hide; a show with no hide outstanding changes nothing, so an unmatched show never
    /// leaves a later hide without effect. Trait bling follows the change; status bling stays as it is.
    /// </summary>
    public void SetVisibility(bool visible)
    {
        var was = visibleRefs > 0;
        if (visible)
        {
            if (visibleRefs >= 1)
                return;
            visibleRefs++;
        }
        else
        {
            visibleRefs--;
        }
        var now = visibleRefs > 0;
        if (now == was)
            return;
        foreach (var record in activeBlings)
        {
            if (record.IsTraitBling)
                player.SetBlingVisibility(record.BlingId, now);
        }
    }

    /// <summary>
    /// Stops every recorded bling and forgets the statuses seen (with the hides they made), so that the next
    /// status sync plays the bling of a status that still holds.
    /// </summary>
    public void RemoveAllActiveBling()
    {
        var records = activeBlings.ToArray();
        activeBlings.Clear();
        foreach (var record in records)
            player.StopBling(record.BlingId);
        for (var i = 0; i < StatusEffects.Length; i++)
        {
            var bit = 1 << i;
            if ((activeStatusEffects & bit) == 0)
                continue;
            activeStatusEffects &= ~bit;
            if (HidesTraitBling(StatusEffects[i]))
                SetVisibility(true);
        }
    }

    public void RemoveAll() => RemoveAllActiveBling();

    public void Destroy() => RemoveAllActiveBling();

    public void Update()
    {
        SyncTraits(false);
        SyncStatusEffects();
    }

    public void Sync(bool ignoreOwn)
    {
        SyncTraits(ignoreOwn);
        SyncStatusEffects();
    }

    /// <summary>
    /// The applied effect of that trait and effect id that works on the unit: on an embarked Colossar also
    /// those of the pilot inside it. In each card the first application with those ids decides.
    /// </summary>
    public ActiveTrait? FindActiveTrait(int traitId, int effectId)
    {
        SyncCard();
        if (Card is null)
            return null;
        if (IsColossar && IsEmbarked && CurrentMatch.InScope is { } match)
        {
            foreach (var stack in match.FindCardStack(Card))
            {
                if (FindIn(stack.primaryCard, traitId, effectId) is { } onPrimary)
                    return onPrimary;
                if (FindIn(stack.primaryCard?.GetEmbarkedPilot(), traitId, effectId) is { } onPilot)
                    return onPilot;
            }
            return null;
        }
        return FindIn(Card, traitId, effectId);
    }

    public ActiveBling? FindActiveBling(int traitId, int effectId)
    {
        foreach (var record in activeBlings)
        {
            if (record.IsTraitBling && record.TraitId == traitId && record.EffectId == effectId)
                return record;
        }
        return null;
    }

    public ActiveBling? FindActiveBling(int status)
    {
        foreach (var record in activeBlings)
        {
            if (!record.IsTraitBling && record.StatusEffect == status)
                return record;
        }
        return null;
    }

    public bool HasActiveBling(int traitId, int effectId) => FindActiveBling(traitId, effectId) is not null;

    public bool HasActiveBling(int status) => FindActiveBling(status) is not null;

    /// <summary>
    /// An application that lasts (neither instant nor without a duration), is no trigger of the card's own
    /// trait, has uses left when its effect counts them, and, on an embarked unit, carries over: never on a
    /// pilot inside a Colossar, on the Colossar only when the effect is inherited.
    /// </summary>
    public bool IsActiveTrait(ActiveTrait? active)
    {
        if (active is null)
            return false;
        var duration = active.durationData?.type ?? TraitDurationType.NumDurations;
        if (duration is TraitDurationType.Instant or TraitDurationType.NumDurations)
            return false;
        if (CardUtility.IsTraitTriggered(Card, active.traitSourceId))
            return false;
        var effect = active.GetTraitInfo();
        if (effect is not null && effect.durationData.charges >= 1 && !active.HasCharges())
            return false;
        if (IsEmbarked)
        {
            if (IsPilot)
                return false;
            if (IsColossar && !(effect?.embarkedInherit ?? false))
                return false;
        }
        return true;
    }

    public bool IsActiveStatusEffect(int status) => Card?.HasStatusEffect(status) ?? false;

    public static bool HidesTraitBling(int status) => ApplyStatus.IsDeterStatus((sbyte)status);

    /// <summary>The match may have made a new object of the card (a reload): the controller follows it.</summary>
    public void SyncCard()
    {
        if (Card?.activeData is not { } data)
            return;
        var found = CardUtility.Find(Card.instanceId, data.owner);
        if (found is null || ReferenceEquals(found, Card))
            return;
        GameDebug.Warning("Updated Card found for {0}, updating reference...", SequenceUtility.CardDebugName(Card.instanceId, data.owner));
        Card = found;
    }

    private ActiveTrait? FindIn(Card? card, int traitId, int effectId)
    {
        if (card?.activeData?.activeTraits is not { } list)
            return null;
        foreach (var active in list)
        {
            if (active is not null && active.traitSourceId == traitId && active.traitEffectId == effectId)
                return IsActiveTrait(active) ? active : null;
        }
        return null;
    }

    private void PlayWorkingTraits(Card card)
    {
        if (card.activeData?.activeTraits is not { } list)
            return;
        foreach (var active in list.ToArray())
        {
            if (IsActiveTrait(active) && FindActiveBling(active.traitSourceId, active.traitEffectId) is null)
                PlayTraitBling(active);
        }
    }

    /// <summary>The piece's own bling of a working trait, on itself; it is recorded when its activation is reported back.</summary>
    private void PlayTraitBling(ActiveTrait active) =>
        player.PlayTraitBling(Token, null, active.traitSourceId, active.traitEffectId, targets, IsLocal,
            IsLocal ? BlingData.Location.PlayerPerimeter : BlingData.Location.EnemyPerimeter, BlingData.Timing.Activation, null, null);

    private void PlayStatusBling(int index)
    {
        var name = StatusEffectBling[index];
        if (string.IsNullOrEmpty(name))
            return;
        var id = player.PlayBling(name, IsLocal, null, Token.Node, null, null, null);
        if (id != 0)
            activeBlings.Add(new ActiveBling(StatusEffects[index], -1, -1, id));
    }

    private bool HasRecord(int traitId, int effectId, uint blingId)
    {
        foreach (var record in activeBlings)
        {
            if (record.IsTraitBling && record.TraitId == traitId && record.EffectId == effectId && record.BlingId == blingId)
                return true;
        }
        return false;
    }

    private void Remove(ActiveBling record)
    {
        activeBlings.Remove(record);
        player.StopBling(record.BlingId);
    }

    /// <summary>One lasting bling of the piece: a trait effect's (status -1) or a status's (trait and effect -1).</summary>
    public sealed record ActiveBling(int StatusEffect, int TraitId, int EffectId, uint BlingId)
    {
        public bool IsTraitBling => StatusEffect == -1;
    }
}
