/*
 * Shows one reward at a time by switching on the root node for its kind and filling in the
 * content. SetType picks the root, and the Show methods call it before they set their own content.
 * Cards and tiles are 3D pieces that a PieceAnchor positions on screen each frame, so they are not
 * children of this widget. The field _shownAt remembers which anchor holds the current piece, and
 * HideCard gives the piece back through it.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>A reward shown in a carousel: a card, a unit tile, an amount of a currency, or a bonus effect.</summary>
public sealed class PvEUIItem : Component
{
    public enum eType
    {
        None = -1,
        Card = 0,
        Tile = 1,
        Currency = 2,
        Bonus = 3,
    }

    public const float CARD_HEIGHT = 2.7f;
    public const float TILE_HEIGHT = 1.9f;

    public Node? TokenViewRoot;
    public PieceAnchor? CardPosition;
    /// <summary>
    /// Becomes the anchor's Fill, a share of the place's height: 0.5 shows the card half as high as
    /// its place.
    /// </summary>
    public float CardScale = 1f;
    public PieceAnchor? TilePosition;
    public float TileScale = 1f;
    public Node? CurrencyRoot;
    public Template? CurrencyItemBlueprint;
    public Node? CurrencyItemAttach;
    public Node? EffectRoot;
    public Label? EffectText;
    public Node? MultiplierRoot;
    public Node? ReviveRoot;

    private eType _type = eType.None;
    private PieceAnchor? _shownAt;
    private CurrencyDisplayItem? _currencyDisplayItem;

    public eType Type => _type;

    /// <summary>
    /// Null once the piece has been destroyed or retired, even while _shownAt is still set.
    /// </summary>
    public Pieces.TokenView? TokenView => _shownAt?.Piece;

    /// <summary>
    /// Toggles the roots and leaves any held piece with its anchor; None switches the three roots
    /// off.
    /// </summary>
    public void SetType(eType type)
    {
        if (type == _type)
            return;
        TokenViewRoot?.SetActive(false);
        CurrencyRoot?.SetActive(false);
        EffectRoot?.SetActive(false);
        _type = type;
        switch (type)
        {
            case eType.Card or eType.Tile:
                TokenViewRoot?.SetActive(true);
                break;
            case eType.Currency:
                CurrencyRoot?.SetActive(true);
                break;
            case eType.Bonus:
                EffectRoot?.SetActive(true);
                break;
        }
    }

    /// <summary>A heal shows the revive effect and a card reward its card; any other reward leaves the item as it is.</summary>
    public void ShowReward(Reward? reward)
    {
        if (reward is null)
            return;
        if (reward.IsHeal)
            ShowRevive();
        else if (reward.RewardType == eRewardType.Card && reward.GetCard() is { } card)
            ShowCard(card);
    }

    public void ShowCard(Card card)
    {
        SetType(eType.Card);
        MakePiece(card, CardPosition, CARD_HEIGHT, CardScale, tile: false);
    }

    public void ShowTile(Card card)
    {
        SetType(eType.Tile);
        MakePiece(card, TilePosition, TILE_HEIGHT, TileScale, tile: true);
    }

    private void MakePiece(Card card, PieceAnchor? at, float height, float scale, bool tile)
    {
        // The old piece goes first, so a missing anchor or a failed creation leaves nothing held.
        HideCard();
        if (!at.Alive() || MissionMenu.Me?.GenerateCardTokenView(card) is not { } piece)
            return;
        piece.SetCollision(false);
        piece.SetTileCollision(false);
        if (tile)
        {
            piece.SetDocked(false);
            piece.SetDeployed(true);
            piece.GetTileView()?.SetDocked(true);
            // Repeated after the state calls above, so the tile ends with both collisions off
            // whatever those calls did.
            piece.SetCollision(false);
            piece.SetTileCollision(false);
        }
        // Height and fill must be set before Hold, which places the piece at once. A tile of
        // height 1.9 with fill 1 in a place 3.8 world units high gets scale 2.
        at.PieceHeight = height;
        at.Fill = scale;
        piece.Node.SetLayer(Node.Layer);
        at.Hold(piece);
        _shownAt = at;
    }

    public void HideCard()
    {
        _shownAt?.Clear();
        _shownAt = null;
    }

    /// <summary>
    /// Sets a target that the anchor springs towards each frame. The tilt is kept by the anchor, so
    /// a later piece held there takes it over.
    /// </summary>
    public void RotateTokenView(float x, float y, float z) => _shownAt?.SetTilt(new Vector3(x, y, z), animate: true);

    public void ShowCurrency(CurrencyType type, int quantity)
    {
        SetType(eType.Currency);
        // The display is built on first use and then reused for later amounts.
        if (_currencyDisplayItem is null && CurrencyItemBlueprint is not null)
        {
            var made = CurrencyItemBlueprint.Instantiate(World!, CurrencyItemAttach ?? Node);
            made.SetActive(true);
            _currencyDisplayItem = made.GetComponentInChildren<CurrencyDisplayItem>(includeInactive: true);
        }
        _currencyDisplayItem?.ShowCurrency(type, quantity);
    }

    public void ShowEffect(MissionEffect effect)
    {
        SetType(eType.Bonus);
        if (EffectText.Alive())
            EffectText.Text = effect.Name;
        // Effect and revive share the Bonus type, so SetType returns early between them; each must
        // set both nodes itself.
        MultiplierRoot?.SetActive(true);
        ReviveRoot?.SetActive(false);
    }

    public void ShowRevive()
    {
        SetType(eType.Bonus);
        if (EffectText.Alive())
            EffectText.Text = Loc.PvEUI("ReviveEffect");
        MultiplierRoot?.SetActive(false);
        ReviveRoot?.SetActive(true);
    }

    /// <summary>
    /// Removing this node would not take the unparented piece along, so it is handed back here.
    /// </summary>
    protected override void OnRemove() => HideCard();
}
