/*
 * Runs one draw as a chain of waits, each ended by a callback. Start and then Update look for the
 * card; once found, Draw asks the hand for a piece, and OnTokenReady sends it to the display
 * anchor. OnDisplayed starts the display timer, after which OnDisplayTimer either adds the piece
 * to the hand and arranges it, or moves it to the support slot, where OnAtSupport sets it. The
 * tween and timer ids and the requested piece record what is pending, so that Cleanup can stop a
 * draw at any stage.
 */
using System.Globalization;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A card drawn from the deck or the support deck, or returned to the hand: its piece flies from the
/// side's draw anchor to the display anchor, is shown there a moment, then joins the hand (or takes the
/// support slot). Outside combat it holds the game and the queue. A card that never appears in the
/// match, a piece the pool never readies, or a piece taken away on display ends the draw within a bound;
/// the board then follows the match.
/// </summary>
public class DrawSequence : Sequence
{
    public const float LOCAL_DECK_DISPLAY_TIME = 2.5f;
    public const float LOCAL_SUPPORT_DISPLAY_TIME = 1.0f;
    public const float REMOTE_DISPLAY_TIME = 0.75f;
    /// <summary>
    /// The anchor patterns take the side's name, so "{0}CardDrawStart" becomes
    /// "PlayerCardDrawStart" or "OpponentCardDrawStart".
    /// </summary>
    public const string DECK_START = "{0}CardDrawStart";
    public const string DECK_DISPLAY = "{0}CardDrawDisplay";
    public const string SUPPORT_START = "{0}SupportCardDrawStart";
    public const string SUPPORT_DISPLAY = "{0}SupportCardDrawDisplay";

    /// <summary>Seconds a draw waits for its card to appear in the match.</summary>
    public const float CARD_TIMEOUT = 5f;

    /// <summary>Seconds a draw waits for the piece it asked the pool for.</summary>
    public const float TOKEN_READY_TIMEOUT = 3f;

    private readonly TokenView.OnTokenReady onTokenReady;
    private readonly ProceduralAnimator.AnimationEndDelegate onDisplayed;
    private readonly ProceduralAnimator.AnimationEndDelegate onAtSupport;
    private readonly TimerManager.TimerCompleteDelegate onDisplayTimer;
    private readonly WaitBound readyTimeout = new();
    private Node? startLocation;
    private Node? displayLocation;
    /// <summary>
    /// Zero means no tween is running; the callbacks reset both ids, so Cleanup removes only what
    /// is still pending.
    /// </summary>
    private uint tweenId;
    private uint timerId;
    private float lookingFor;
    /// <summary>
    /// True once the piece is handed to the hand or the support slot; until then Cleanup destroys
    /// it.
    /// </summary>
    private bool placed;
    /// <summary>
    /// The piece asked for but not yet readied. From the ready call on, DrawToken tracks it
    /// instead.
    /// </summary>
    private TokenView? requested;

    public DrawSequence(CardDrawCCGEvent record)
        : this()
    {
        CCGDrawEvent = record;
        CardId = record.cardId;
        OwnerId = record.owner;
    }

    public DrawSequence(CardTransitionCCGEvent record)
        : this()
    {
        CCGTransitionEvent = record;
        CardId = record.cardId;
        OwnerId = record.playerOwner;
    }

    private DrawSequence()
    {
        onTokenReady = OnTokenReady;
        onDisplayed = OnDisplayed;
        onAtSupport = OnAtSupport;
        onDisplayTimer = OnDisplayTimer;
    }

    public CardDrawCCGEvent? CCGDrawEvent { get; }

    public CardTransitionCCGEvent? CCGTransitionEvent { get; }

    public int CardId { get; }

    public sbyte OwnerId { get; }

    /// <summary>The card once found in the match.</summary>
    public Card? DrawCard { get; private set; }

    /// <summary>The new piece, once the pool has readied it.</summary>
    public TokenView? DrawToken { get; private set; }

    /// <summary>
    /// Stays false until Draw has run, so DisplayTime gives the remote time before then.
    /// </summary>
    public bool IsLocal { get; private set; }

    public PlayerHand? Hand { get; private set; }

    public bool FromDeck => CCGDrawEvent?.drawType == CCGEventType.DeckDraw;

    /// <summary>
    /// A returned card has no draw event, so this and FromDeck are both false: it uses the deck
    /// anchors and goes to the hand.
    /// </summary>
    public bool FromSupport => CCGDrawEvent?.drawType == CCGEventType.SupportDraw;

    public bool FromDiscard => CCGTransitionEvent is not null;

    /// <summary>How long the card stays on display: a card of the player's deck or hand longest, a support card shorter, the opponent's card briefly.</summary>
    public float DisplayTime => !IsLocal ? REMOTE_DISPLAY_TIME : FromSupport ? LOCAL_SUPPORT_DISPLAY_TIME : LOCAL_DECK_DISPLAY_TIME;

    public override Type SequenceType => Type.Draw;

    public override bool IsHoldingGame => !InCombat;

    public override bool IsHoldingSequences => !InCombat;

    public override bool IsHoldingCombat => false;

    public override void Start()
    {
        base.Start();
        if (Find() is { } card)
            Draw(card);
    }

    public override void Update()
    {
        base.Update();
        if (DrawCard is not null || IsComplete)
            return;
        if (Find() is { } card)
        {
            Draw(card);
            return;
        }
        // Only updates without a find add time. At 0.5 seconds per update, the tenth fruitless one
        // reaches 5 and ends the draw.
        lookingFor += DeltaTime;
        if (lookingFor < CARD_TIMEOUT)
            return;
        GameDebug.Warning(LogGroup.Sequence, "{0}: the drawn card {1} never came; the sequence goes on without it", this,
            SequenceUtility.CardDebugName(CardId, OwnerId));
        IsComplete = true;
    }

    public override void ArrangeHandComplete() => Complete();

    public override void Cleanup()
    {
        base.Cleanup();
        // Stops the timeout, tween and timer before touching the pieces, so none of them acts on a
        // destroyed piece.
        readyTimeout.End();
        if (tweenId != 0)
            ProceduralAnimator.Instance.RemoveAnimation(tweenId);
        if (timerId != 0)
            TimerManager.Instance.RemoveTimer(timerId);
        tweenId = timerId = 0;
        if (DrawToken is { } shown)
            shown.IsAnimated = false;
        // A piece cut short on its way would stand apart from the hand for good; the hand makes its own.
        if (!placed && DrawToken is { } piece && !TokenView.IsNullOrDestroyed(piece))
            TokenPool.Instance?.DestroyToken(piece);
        // A piece still awaited is not in DrawToken, so it needs its own release.
        if (requested is { } asked && !TokenView.IsNullOrDestroyed(asked))
            TokenPool.Instance?.DestroyToken(asked);
        requested = null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "DrawSequence - {0}{1}",
        SequenceUtility.CardDebugName(CardId, OwnerId), FromSupport ? ", Support" : FromDiscard ? ", Return" : string.Empty);

    private Card? Find()
    {
        // The match scope stays open until the lookup has returned.
        using var scope = CurrentMatch.Enter();
        return CardUtility.Find(CardId, OwnerId);
    }

    private void Draw(Card card)
    {
        // Setting the card first stops Update from searching again or timing out, whatever happens
        // below.
        DrawCard = card;
        IsLocal = OwnerId == BoardSides.LocalIndex(UI);
        Hand = UI?.PlayerHands?.GetHand(IsLocal);
        if (Hand is null)
        {
            GameDebug.Error(LogGroup.Sequence, "Could not find {0} Hand for CardDraw {1}", IsLocal ? "Local" : "Remote",
                SequenceUtility.CardDebugName(CardId, OwnerId));
            IsComplete = true;
            return;
        }
        var side = IsLocal ? "Player" : "Opponent";
        startLocation = Anchor(FromSupport ? SUPPORT_START : DECK_START, side);
        displayLocation = Anchor(FromSupport ? SUPPORT_DISPLAY : DECK_DISPLAY, side);
        if (FromSupport)
        {
            // The old support piece goes and the slot is emptied before the new piece is made.
            TokenPool.Instance?.DissolveToken(Hand.Support);
            Hand.SetSupport((TokenView?)null);
        }
        else
        {
            UI?.RefreshDeckCounts();
        }
        var piece = Hand.CreateHandToken(card, onTokenReady);
        // OnTokenReady may already have run inside CreateHandToken. Recording the piece as
        // requested would then let Cleanup or the timeout destroy one that is already on its way.
        if (DrawToken is not null || IsComplete)
            return;
        if (piece is null)
        {
            GameDebug.Error(LogGroup.Sequence, "{0}: no piece for the drawn card; the hand follows the match", this);
            IsComplete = true;
            return;
        }
        requested = piece;
        readyTimeout.StartOnTimers(this, "the piece of " + SequenceUtility.CardDebugName(CardId, OwnerId), TOKEN_READY_TIMEOUT, OnReadyTimeout);
    }

    private Node? Anchor(string pattern, string side)
    {
        var name = string.Format(CultureInfo.InvariantCulture, pattern, side);
        var anchor = (UI as Component)?.Node.Find(name, true);
        if (anchor is null)
            GameDebug.Warning(LogGroup.Sequence, "{0}: no anchor {1}; the card is shown where its piece stands", this, name);
        return anchor;
    }

    private void OnTokenReady(TokenView piece)
    {
        // Only the first ready call counts; one that comes after the timeout finds the sequence
        // complete and is ignored.
        if (IsComplete || DrawToken is not null)
            return;
        readyTimeout.End();
        requested = null;
        DrawToken = piece;
        piece.IsAnimated = true;
        // The support route undoes the docking on arrival; the hand route leaves it to the hand's
        // own code.
        piece.SetDocked(true);
        piece.SetCollision(false);
        piece.SetTileCollision(false);
        if (startLocation is { } start)
            piece.SetTransform(start);
        // With no display anchor there is no flight: the display time starts at once, where the
        // piece stands.
        if (displayLocation is null)
        {
            OnDisplayed(piece.Node, null);
            return;
        }
        tweenId = ProceduralAnimator.Instance.Animate(piece.Node, displayLocation, piece.slideSpeed, onDisplayed, null);
    }

    private void OnReadyTimeout()
    {
        if (requested is { } piece && !TokenView.IsNullOrDestroyed(piece))
            TokenPool.Instance?.DestroyToken(piece);
        requested = null;
        // Ends directly, without the highlight refresh in Complete, since no piece has joined the
        // hand.
        IsComplete = true;
    }

    private void OnDisplayed(Node? target, object? data)
    {
        tweenId = 0;
        timerId = TimerManager.Instance.AddTimer(DisplayTime, onDisplayTimer);
    }

    private void OnDisplayTimer(object? data, string? tag)
    {
        timerId = 0;
        if (IsComplete || Hand is not { } hand)
            return;
        // The piece may have been destroyed during the display time, so it is checked again before
        // it is placed.
        if (DrawToken is not { } piece || TokenView.IsNullOrDestroyed(piece))
        {
            GameDebug.Warning(LogGroup.Sequence, "{0}: the drawn piece went while on display; the hand follows the match", this);
            Complete();
            return;
        }
        if (FromSupport)
        {
            // The goal is the support anchor's position plus the hand's offset: an anchor at (1,
            // 0, 2) with an offset of (0, 0.5, 0) gives (1, 0.5, 2). Without a living anchor the
            // offset is added to the piece's own position.
            var at = (hand.SupportAnchor is { } anchor && anchor.Alive() ? anchor.Transform.Position : piece.Transform.Position) + hand.SupportOffset;
            tweenId = ProceduralAnimator.Instance.Translate(piece.Node, at, piece.slideSpeed, onAtSupport, null);
            return;
        }
        // Marked before the hand-over, so a Cleanup triggered from here on leaves the piece with
        // the hand. The sequence itself ends in ArrangeHandComplete.
        placed = true;
        hand.AddToken(piece);
        ArrangeHand(hand);
    }

    private void OnAtSupport(Node? target, object? data)
    {
        tweenId = 0;
        // The slide leaves time for the piece to be destroyed; the draw then ends with the slot
        // still empty.
        if (IsComplete || Hand is not { } hand || DrawToken is not { } piece || TokenView.IsNullOrDestroyed(piece))
        {
            Complete();
            return;
        }
        placed = true;
        piece.SetDocked(false);
        hand.SetSupport(piece);
        Complete();
    }

    private void Complete()
    {
        // Guards against a second ending, so the highlights are refreshed at most once; they are
        // refreshed for the local hand only.
        if (IsComplete)
            return;
        if (IsLocal)
            UI?.RefreshPlayerHandHighlights();
        IsComplete = true;
    }
}
