using CardClient.Events;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A card played from the hand. A hidden opponent card's stand-in piece is first replaced by the real
/// one; the opponent's card is shown at its reveal anchor before it is played; then the kind of deploy
/// does its part and ends in <see cref="DeployComplete"/>, which takes the piece out of the hand.
/// </summary>
public abstract class DeploySequence : BaseMovementSequence
{
    /// <summary>Seconds the deploy waits for a piece it asked the pool for.</summary>
    public const float TOKEN_READY_TIMEOUT = 3f;

    private readonly TokenView.OnTokenReady onTokenReady;
    private readonly WaitBound readyTimeout = new();
    private TokenView? placeholder;
    private TokenView? requested;
    private TokenView? created;
    private bool deployed;
    private bool awaitingToken;

    protected DeploySequence(CardTransitionCCGEvent record, bool isFieldDeploy)
        : base(record)
    {
        IsSecretReveal = false;
        IsFieldDeploy = isFieldDeploy;
        onTokenReady = OnTokenReady;
    }

    /// <summary>The opponent's card is revealed face down (a secret).</summary>
    public bool IsSecretReveal { get; protected set; }

    /// <summary>The card stays on the board (false for burn cards and secrets).</summary>
    public bool IsFieldDeploy { get; }

    public override Type SequenceType => Type.Deploy;

    public override void Start()
    {
        base.Start();
        if (Target is null)
        {
            IsComplete = true;
            return;
        }
        if (Target.Token is not { } piece || IsPlaceholder(piece))
        {
            CreateToken(Target.Token);
            return;
        }
        BeginDeploy();
    }

    public override void RevealComplete() => Deploy();

    /// <summary>What the kind checks before the deploy; false fails it.</summary>
    public virtual bool Prepare() => true;

    /// <summary>The piece leaves the hand: undocked for a card that stays on the board; the deploy's start is posted.</summary>
    public virtual void Deploy()
    {
        GameDebug.Trace(LogGroup.Sequence, "Deploying Card...");
        var piece = Target?.Token;
        if (IsFieldDeploy)
            piece?.SetDocked(false);
        EventManager.Instance.Post(new DeployEvent(piece, DeployEvent.Phase.Start, IsFieldDeploy, false));
    }

    public override void Cleanup()
    {
        base.Cleanup();
        readyTimeout.End();
        // A piece asked for and never used would stand in the pool's staging area for good.
        if (requested is not null && !TokenView.IsNullOrDestroyed(requested))
            TokenPool.Instance?.DestroyToken(requested);
        requested = null;
        // A piece made for a deploy cut short, standing neither on the board nor in a hand, would stay for good.
        if (!deployed && created is { } piece && !TokenView.IsNullOrDestroyed(piece) && Field?.ContainsToken(piece) != true
            && !ReferenceEquals(Hands?.FindToken(piece.GetCard()), piece))
        {
            TokenPool.Instance?.DestroyToken(piece);
        }
        created = null;
    }

    /// <summary>The end of every deploy: the piece leaves its hand, which closes up, and the deploy's end is posted.</summary>
    protected void DeployComplete()
    {
        GameDebug.Trace(LogGroup.Sequence, "Deploying Card Complete");
        deployed = true;
        var piece = Target?.Token;
        if (Hands is { } hands)
        {
            var hand = hands.GetHand(IsLocal);
            hand.RemoveToken(piece);
            hand.Arrange(true, null);
        }
        UI?.RefreshHighlights();
        EventManager.Instance.Post(new DeployEvent(piece, DeployEvent.Phase.End, IsFieldDeploy, false));
        if (IsEmbark)
            EventManager.Instance.Post(NewEmbarkEvent());
        IsComplete = true;
    }

    /// <summary>A piece that shows no card the player may see (the opponent's hidden card): no template, no tile.</summary>
    internal static bool IsPlaceholder(TokenView piece) => piece.GetCard()?.GetTemplate() is null || piece.GetTileView() is null;

    private void CreateToken(TokenView? stale)
    {
        Card? card;
        using (CurrentMatch.Enter())
            card = CardUtility.Find(CCGEvent.cardId, CCGEvent.playerOwner);
        if (card is null || TokenPool.Instance is not { } pool)
        {
            GameDebug.Error("Failed to find {0}", SequenceUtility.DebugName(Target));
            IsComplete = true;
            return;
        }
        placeholder = stale;
        awaitingToken = true;
        var piece = pool.CreateToken(card, onTokenReady);
        if (!awaitingToken)
            return;
        if (piece is null)
        {
            awaitingToken = false;
            GameDebug.Error("Failed to find {0}", SequenceUtility.DebugName(Target));
            IsComplete = true;
            return;
        }
        requested = piece;
        readyTimeout.StartOnTimers(this, "the piece of " + SequenceUtility.DebugName(Target), TOKEN_READY_TIMEOUT, OnTokenTimeout);
    }

    private void OnTokenTimeout()
    {
        awaitingToken = false;
        IsComplete = true;
    }

    private void OnTokenReady(TokenView token)
    {
        if (!awaitingToken || IsComplete)
            return;
        awaitingToken = false;
        readyTimeout.End();
        requested = null;
        if (placeholder is { } stale && !TokenView.IsNullOrDestroyed(stale))
        {
            token.SetTransform(stale.Node);
            Hands?.ReplaceToken(stale, token);
            TokenPool.Instance?.DestroyToken(stale);
        }
        placeholder = null;
        created = token;
        Target!.SetToken(token);
        token.IsAnimated = true;
        BeginDeploy();
    }

    private void BeginDeploy()
    {
        if (!Prepare())
        {
            GameDebug.Error(LogGroup.Sequence, "Deploy Sequence Preparation Failed!");
            IsComplete = true;
            return;
        }
        UI?.RefreshCommandView(IsLocal);
        if (IsSummon || IsLocal)
        {
            Deploy();
            return;
        }
        Reveal(Target?.Token, IsSecretReveal, true, REVEAL_DISPLAY_TIME, REVEAL_ANIMATE_TIME);
    }
}
