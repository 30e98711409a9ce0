using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

// The steps every kind of sequence shares: its cards and pieces, the reveal of a card, the presentation
// row of the lookup tables and the records attached to it.
public abstract partial class Sequence
{
    private static readonly Vector3 NoRevealAnchor = new(0f, 1f, 0f);

    /// <summary>
    /// The target of the card, made on first ask (the screen then drops the card's waiting mark and finds
    /// its piece); a secret asked for with <paramref name="findSecretHolder"/> stands for the unit holding it.
    /// </summary>
    public SequenceTarget GetTargetInfo(int instanceId, int ownerId, bool willAnimate, bool findSecretHolder)
    {
        Card? card;
        using (CurrentMatch.Enter())
        {
            card = CardUtility.Find(instanceId, ownerId);
            if (findSecretHolder && CardUtility.IsSecret(card) && CardUtility.GetSecretHolder(card) is { activeData: { } holder } holding)
            {
                card = holding;
                instanceId = holding.instanceId;
                ownerId = holder.owner;
            }
        }
        foreach (var known in TargetInfos)
        {
            if (known.InstanceId == instanceId && known.OwnerId == ownerId)
                return known;
        }
        UI?.ClearCardWaitingForResponse(instanceId);
        return AddTargetInfo(instanceId, (sbyte)ownerId, UI?.FindAnyTokenView(instanceId, ownerId), willAnimate);
    }

    /// <summary>A new target for the card and piece; a piece that will animate is marked so until the clean-up.</summary>
    public SequenceTarget AddTargetInfo(Card card, TokenView? piece, bool willAnimate) =>
        AddTargetInfo(card.instanceId, card.activeData?.owner ?? 0, piece, willAnimate);

    private SequenceTarget AddTargetInfo(int instanceId, sbyte ownerId, TokenView? piece, bool willAnimate)
    {
        var target = new SequenceTarget(instanceId, ownerId, piece);
        TargetInfos.Add(target);
        if (willAnimate && target.Token is { } token)
            token.IsAnimated = true;
        return target;
    }

    /// <summary>
    /// Flies the piece to its owner's reveal anchor (face down for a secret) and shows it there for
    /// <paramref name="displayTime"/> seconds, docked; then <see cref="RevealComplete"/>. Without a piece
    /// it completes at once.
    /// </summary>
    public void Reveal(TokenView? piece, bool isSecret, bool startDocked, float displayTime, float revealTime)
    {
        GameDebug.Trace(LogGroup.Sequence, "Revealing {0}", piece);
        if (TokenView.IsNullOrDestroyed(piece))
        {
            RevealComplete();
            return;
        }
        if (startDocked)
            piece!.SetDocked(true);
        bool isLocal;
        using (CurrentMatch.Enter())
            isLocal = CardUtility.IsLocal(piece!.GetCard());
        var tween = ProceduralAnimation.Create(piece.Node, GetRevealPosition(isLocal), revealTime)
            .AnimatePosition(false)
            .AnimateScale(false);
        tween.DestinationScale = Vector3.One;
        if (isSecret)
        {
            tween.DestinationRotation = FaceDown;
            tween.AnimateRotation(false);
        }
        tween.SetOnEnd(OnCardDisplayAnimationComplete, new RevealStep(piece, displayTime));
        ProceduralAnimator.Instance.AddAnimation(tween);
    }

    /// <summary>The world position of the side's reveal anchor below the battle screen; (0, 1, 0) when there is none.</summary>
    public Vector3 GetRevealPosition(bool isLocal)
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, REVEAL_ANCHOR, isLocal ? "Player" : "Opponent");
        return (UI as Component)?.Node.Find(name, true) is { } anchor ? anchor.Transform.Position : NoRevealAnchor;
    }

    /// <summary>
    /// The presentation row of the kind's table for the target, the action and the trait: first by the
    /// card's unit type, then by its card type; null when neither finds a row.
    /// </summary>
    public LookupResult? GetSequenceParameters(SequenceTarget? target, string? action, string? traitId)
    {
        var table = SequenceType.ToString();
        var card = target?.Card;
        var faction = card?.GetTemplate()?.faction.ToString() ?? string.Empty;
        var pieceCard = target?.Token?.GetCard() ?? card;
        string unitType, cardType;
        using (CurrentMatch.Enter())
        {
            unitType = LookupUtility.UnitType(pieceCard);
            cardType = LookupUtility.CardType(pieceCard);
        }
        var lookups = LookupManager.Instance;
        if (unitType.Length > 0 && Search(lookups, table, unitType, faction, action, traitId) > 0)
            return lookups.GetResult(0);
        return Search(lookups, table, cardType, faction, action, traitId) > 0 ? lookups.GetResult(0) : null;
    }

    /// <summary>Attaches a damage or heal record that follows this sequence in the log.</summary>
    public void AddEffect(CCGEventData record) => Effects.Add(record);

    private void OnCardDisplayAnimationComplete(Node? target, object? data) =>
        TimerManager.Instance.AddTimer(((RevealStep)data!).DisplayTime, OnCardDisplayComplete, data);

    private void OnCardDisplayComplete(object? data, string? tag)
    {
        GameDebug.Trace(LogGroup.Sequence, "Reveal Complete");
        if (data is RevealStep { Piece: var piece } && !TokenView.IsNullOrDestroyed(piece))
            piece.SetDocked(true);
        RevealComplete();
    }

    private sealed record RevealStep(TokenView Piece, float DisplayTime);

    private static int Search(LookupManager lookups, string table, string unitName, string faction, string? action, string? traitId) =>
        lookups.SearchWithNames(table, new[] { "UnitName", unitName, "Faction", faction, "Action", action ?? string.Empty, "Trait", traitId ?? string.Empty });
}
