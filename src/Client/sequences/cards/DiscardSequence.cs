/*
 * Plays a discard event as a chain of reveals. Start turns the event's card entries into targets,
 * and Next takes the first that can be shown: a real piece goes straight to Show, while a missing
 * piece or a placeholder is requested through MakePiece and shown from OnTokenReady.
 * RevealComplete dissolves the shown piece and calls Next again. When the targets run out the hand
 * is arranged, and ArrangeHandComplete ends the sequence.
 */
using CardClient.Board;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The cards a trait makes a player discard, shown one after another at the side's reveal anchor and
/// burnt out; the hand closes up once at the end. A card that cannot be found is passed over, so the
/// cards after it still go and the hand is still laid out again. It holds nothing.
/// </summary>
public class DiscardSequence : Sequence
{
    public const float REMOTE_DISPLAY_TIME = 0.75f;
    public const float LOCAL_DISPLAY_TIME = 1.25f;

    /// <summary>Seconds the discard waits for a piece it asked the pool for.</summary>
    public const float TOKEN_READY_TIMEOUT = 3f;

    private readonly TokenView.OnTokenReady onTokenReady;
    private readonly WaitBound readyTimeout = new();
    private readonly List<SequenceTarget> cards = new();
    /// <summary>
    /// The target's old piece while its replacement is being readied; null when the target had no
    /// piece at all.
    /// </summary>
    private TokenView? placeholder;
    /// <summary>
    /// Set only while an asked-for piece is outstanding, so Cleanup and the timeout destroy a piece
    /// that was never shown and leave a shown one alone.
    /// </summary>
    private TokenView? requested;
    /// <summary>
    /// Index of the next card to try. It advances before the card is handled, so a nested call of
    /// Next does not take the same card again.
    /// </summary>
    private int currentIndex;
    private bool arranging;

    public DiscardSequence(DiscardEffectCCGEvent record)
    {
        CCGEvent = record;
        onTokenReady = OnTokenReady;
    }

    public DiscardEffectCCGEvent CCGEvent { get; }

    public bool IsLocal { get; private set; }

    public PlayerHand? Hand { get; private set; }

    /// <summary>The card being shown.</summary>
    public SequenceTarget? CurrentTarget { get; private set; }

    public int NumCards => CCGEvent.cardsInfo?.Length ?? 0;

    public override void Start()
    {
        base.Start();
        IsLocal = CCGEvent.playerIndex == BoardSides.LocalIndex(UI);
        Hand = UI?.PlayerHands?.GetHand(IsLocal);
        foreach (var info in CCGEvent.cardsInfo ?? Array.Empty<MulliganDrawCCGEventCardData>())
            cards.Add(GetTargetInfo(info.InstanceId, CCGEvent.playerIndex, willAnimate: true, findSecretHolder: false));
        Next();
    }

    public override void RevealComplete()
    {
        // A piece destroyed during its reveal skips the removal and the dissolve, but the chain
        // still moves on.
        if (CurrentTarget?.Token is { } piece && !TokenView.IsNullOrDestroyed(piece))
        {
            Hand?.RemoveToken(piece);
            TokenPool.Instance?.DissolveToken(piece);
        }
        CurrentTarget = null;
        Next();
    }

    public override void ArrangeHandComplete()
    {
        if (IsLocal)
            UI?.RefreshPlayerHandHighlights();
        IsComplete = true;
    }

    public override void Cleanup()
    {
        base.Cleanup();
        readyTimeout.End();
        if (requested is { } asked && !TokenView.IsNullOrDestroyed(asked))
            TokenPool.Instance?.DestroyToken(asked);
        requested = null;
    }

    private void Next()
    {
        while (currentIndex < NumCards && currentIndex < cards.Count)
        {
            CurrentTarget = cards[currentIndex++];
            if (CurrentTarget.Token is { } piece && !DeploySequence.IsPlaceholder(piece))
            {
                Show(piece);
                return;
            }
            // True means the card is on show or awaited, so the loop stops; false moves to the
            // next card. With three cards and the second not found, the Next after the first
            // reveal passes index 1 and handles index 2 in the same loop.
            if (MakePiece(CurrentTarget))
                return;
        }
        // Next can reach the end again through a nested call; the flag keeps the hand from being
        // arranged twice.
        if (arranging)
            return;
        arranging = true;
        ArrangeHand(Hand);
    }

    /// <summary>Asks the pool for the card's own piece; false (logged) when the card cannot be found.</summary>
    private bool MakePiece(SequenceTarget target)
    {
        Card? card;
        using (CurrentMatch.Enter())
            card = CardUtility.Find(target.InstanceId, target.OwnerId);
        if (card is null || TokenPool.Instance is not { } pool)
        {
            GameDebug.Error("Failed to find {0}", SequenceUtility.DebugName(target));
            return false;
        }
        placeholder = target.Token;
        var piece = pool.CreateToken(card, onTokenReady);
        // OnTokenReady may run inside CreateToken, and the reveal it starts may already have moved
        // CurrentTarget on. Starting the timeout now would then act on a later card.
        if (CurrentTarget != target)
            return true;
        if (piece is null)
        {
            GameDebug.Error("Failed to find {0}", SequenceUtility.DebugName(target));
            return false;
        }
        // The ready call has already given the target this piece, so there is nothing left to wait
        // for.
        if (ReferenceEquals(target.Token, piece))
            return true;
        requested = piece;
        readyTimeout.StartOnTimers(this, "the piece of " + SequenceUtility.DebugName(target), TOKEN_READY_TIMEOUT, OnReadyTimeout);
        return true;
    }

    private void OnTokenReady(TokenView piece)
    {
        // Ignores a ready call that comes after the end, between cards, again for the same piece,
        // or for another card than the current one.
        if (IsComplete || CurrentTarget is not { } target || target.Token == piece || piece.GetCard()?.instanceId != target.InstanceId)
            return;
        readyTimeout.End();
        requested = null;
        if (placeholder is { } stale && !TokenView.IsNullOrDestroyed(stale))
        {
            // The new piece takes over the placeholder's transform and its place in the hand
            // before the placeholder is destroyed.
            piece.SetTransform(stale.Node);
            UI?.PlayerHands?.ReplaceToken(stale, piece);
            TokenPool.Instance?.DestroyToken(stale);
        }
        placeholder = null;
        target.SetToken(piece);
        piece.IsAnimated = true;
        Show(piece);
    }

    private void OnReadyTimeout()
    {
        if (requested is { } asked && !TokenView.IsNullOrDestroyed(asked))
            TokenPool.Instance?.DestroyToken(asked);
        requested = null;
        placeholder = null;
        // With no current target, a late ready call for this piece is ignored.
        CurrentTarget = null;
        Next();
    }

    private void Show(TokenView piece) =>
        Reveal(piece, false, true, IsLocal ? LOCAL_DISPLAY_TIME : REMOTE_DISPLAY_TIME, REVEAL_ANIMATE_TIME);
}
