using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// One card on screen: a card face and, for a card with a template, a unit tile under one root node.
/// Docked, the card face shows (a hand, a dialog, a menu list); undocked, the tile stands on the board.
/// The piece runs one tween of its own at a time with at most one completion callback, reports when it
/// and its tile are ready, and carries the flags the battle screen and the sequences set on it. Only the
/// token pool makes, recycles and destroys pieces; a holder hands its piece back once and drops it.
/// </summary>
public sealed partial class TokenView : Component, ITokenView
{
    public delegate void OnAnimComplete(Node root);
    public delegate void OnTokenReady(TokenView token);
    public delegate void TokenViewEventHandler();

    public float displaySpeed = 0.15f;
    public float returnToHandSpeed = 0.15f;
    public float slideSpeed = 0.25f;
    public float attackSpeed = 0.2f;
    public float collideDistance = 0.5f;
    public float commanderCollideDistance = 0.5f;
    public float animResetTime = 1f;
    public Node? sicknessHighlight;
    public Node? stunHighlight;

    private CardView? cardView;
    private TileView? tileView;
    private Card? pilotCard;
    private bool isStarted;
    private OnTokenReady? onReady;
    private readonly TileView.OnTileReady onTileReady;

    public TokenView() => onTileReady = OnTileReady;

    /// <summary>Raised when the pool takes the piece back for reuse.</summary>
    public event TokenViewEventHandler? OnReleasedHandler;

    /// <summary>The piece lies in the pool and belongs to no holder (the engine's own <c>IsDestroyed</c> says whether the node is gone).</summary>
    public bool IsRetired { get; internal set; }

    public bool IsDeployable { get; set; }
    public bool IsDiscarded { get; set; }
    public bool IsDeployed { get; private set; }

    /// <summary>An outside tween or a sequence is moving the piece.</summary>
    public bool IsAnimated { get; set; }

    /// <summary>The pool's frame stamp of the retirement.</summary>
    public uint DestroyedFrame { get; internal set; }

    /// <summary>How many times the pool has bound the piece to a card.</summary>
    public int Generation { get; internal set; }

    /// <summary>A tile is present and docked.</summary>
    public bool IsDocked => tileView is not null && tileView.IsDocked;

    /// <summary>The piece has run its first frame, and its tile (when it has one) is ready.</summary>
    public bool IsReady => isStarted && (tileView is null || tileView.IsReady());

    public static bool IsNullOrDestroyed(TokenView? token) => token is null || token.IsRetired || token.IsDestroyed;

    /// <summary>Highest command cost first.</summary>
    public static int SortByCommandCostDescending(TokenView token1, TokenView token2)
    {
        var a = token1.GetCard()?.GetCurrentCost() ?? 0;
        var b = token2.GetCard()?.GetCurrentCost() ?? 0;
        return b.CompareTo(a);
    }

    protected override void OnBegin()
    {
        isStarted = true;
        CheckReady();
    }

    protected override void OnRemove()
    {
        if (!IsRetired)
            GameDebug.Critical("TokenView was Destroyed outside of TokenPool.");
    }

    /// <summary>Binds the piece to a card: its card face and tile (the first of each among its children) show it.</summary>
    public void Init(Card? newCard, bool docked)
    {
        cardView = Node.GetComponentInChildren<CardView>(includeInactive: true);
        SetTileView(Node.GetComponentInChildren<TileView>(includeInactive: true));
        cardView?.Init(newCard, docked);
        tileView?.Init(newCard, docked);
        SetDocked(docked);
    }

    /// <summary>Moves the piece's tile-ready handler from the previous tile to this one (none unbinds).</summary>
    public void SetTileView(TileView? tile)
    {
        if (tileView is not null)
            tileView.OnReady -= onTileReady;
        if (tile is not null)
            tile.OnReady += onTileReady;
        tileView = tile;
    }

    public Card? GetCard() => cardView?.GetCard();

    public CardType GetCardType() => cardView?.GetCardType() ?? CardType.BurnCard;

    public string GetCardName() => cardView?.nameText?.Text ?? string.Empty;

    public TileView? GetTileView() => tileView;

    public CardView? GetCardView() => cardView;

    public Card? GetPilotCard() => pilotCard;

    public bool DoesMatchID(int instanceId, sbyte playerId) =>
        GetCard() is { } card && card.instanceId == instanceId && (card.activeData?.owner ?? 0) == playerId;

    public void SetDocked(bool docked)
    {
        cardView?.SetDocked(docked);
        tileView?.SetDocked(docked);
        if (docked)
        {
            SetCollision(true);
        }
        else
        {
            SetCollision(false);
            SetTileCollision(true);
        }
    }

    /// <summary>The root's touch area; enabling it switches the tile's off.</summary>
    public void SetCollision(bool enabled)
    {
        if (GetComponent<Collider>() is { } collider)
            collider.Enabled = enabled;
        if (enabled)
            SetTileCollision(false);
    }

    public void SetTileCollision(bool enabled) => tileView?.SetCollision(enabled);

    public void SetDeployed(bool flag)
    {
        IsDeployed = flag;
        tileView?.SetDeployed(flag);
    }

    public void SetPilotCard(Card? card)
    {
        pilotCard = card;
        tileView?.SetPilotCard(card);
    }

    /// <summary>The tile's numbers and markers, and the deployed-this-turn marker; nothing while animated when asked to wait.</summary>
    public void RefreshUI(bool ignoreAnimated, bool showFX)
    {
        if (ignoreAnimated && IsAnimated)
            return;
        tileView?.RefreshUI(showFX);
        sicknessHighlight?.SetActive(GetCard()?.HasActed(ActiveEntityCardData.Deploy) ?? false);
    }

    public void InvokeDeployEvents() => tileView?.OnDeploy.Invoke();

    public void EnableDiscardMarker(bool active) => cardView?.discardMarker?.SetActive(active);

    public void SetCardGlow(bool enabled, Color colour) => cardView?.SetGlowColor(enabled, colour);

    public Color? CardGlowColor => cardView?.GlowColor;

    public void EnableCardGlow(Color colour) => SetCardGlow(true, colour);

    public void DisableCardGlow() => SetCardGlow(false, new Color(0f, 0f, 0f, 1f));

    public void SetTileHighlight(Color colour) => tileView?.SetTeamColor(colour);

    public bool TileActiveHighlight
    {
        get => tileView?.activeHighlight is { ActiveSelf: true };
        set => tileView?.activeHighlight?.SetActive(value);
    }

    public bool TileTargetHighlight
    {
        get => tileView?.targetHighlight is { ActiveSelf: true };
        set => tileView?.targetHighlight?.SetActive(value);
    }

    public void SetTransform(Node target)
    {
        Transform.Position = target.Transform.Position;
        Transform.Rotation = target.Transform.Rotation;
        Transform.LocalScale = target.Transform.LocalScale;
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetPosition(Node target) => Transform.Position = target.Transform.Position;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void SetOnReady(OnTokenReady callback)
    {
        if (IsReady && !IsRetired)
            callback(this);
        else
            onReady += callback;
    }

    public void OnTileReady(TileView tile)
    {
        if (ReferenceEquals(tile, tileView))
            CheckReady();
    }

    /// <summary>Fires the waiting ready callbacks once, when the piece is ready and not lying in the pool.</summary>
    public void CheckReady()
    {
        if (!IsReady || IsRetired)
            return;
        var waiting = onReady;
        onReady = null;
        waiting?.Invoke(this);
    }

    /// <summary>
    /// The pooled state. Everything a holder left behind goes: the pending tween, its completion callback, a
    /// stored trigger and a requested tile state, the ready and release listeners, so that a reused piece
    /// never shows or calls back for its previous card.
    /// </summary>
    public void Reset()
    {
        pilotCard = null;
        Node.SetLayer(TokenPool.TOKEN_LAYER);
        DisableCardGlow();
        sicknessHighlight?.SetActive(false);
        SetDocked(false);
        IsDeployable = false;
        IsDiscarded = false;
        IsDeployed = false;
        IsAnimated = false;
        SetCollision(false);
        ClearTween();
        cardView?.Reset();
        tileView?.Reset();
        onReady = null;
        OnReleasedHandler = null;
    }

    public void InvokeReleaseEvents() => OnReleasedHandler?.Invoke();

    /// <summary>What the pool's debug listing and the tests read of the tween machine.</summary>
    public TokenAnimType DisplayState => displayState;

    public float CurrentAnimTime => currentAnimTime;

    public string? TileAnimTrigger => tileAnimTrigger;

    public string? RequestedAnim => requestedAnim;

    public bool HasPendingCallback => onAnimCompleteCallback is not null;
}
