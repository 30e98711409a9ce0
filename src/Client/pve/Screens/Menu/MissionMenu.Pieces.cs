using System.Numerics;
using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.PvE;

// The card pieces of the mission views: taken from the pool under the screen's card holder, handed back
// through it.
public sealed partial class MissionMenu
{
    public const string CARD_HOLDER_NAME = "PvECardHolder";
    public static readonly Vector3 CardHolderPosition = new(0f, -100f, 0f);

    private Node? _cardHolder;

    public Node? CardHolder => _cardHolder.Alive() ? _cardHolder : null;

    private void MakeCardHolder()
    {
        if (_cardHolder.Alive())
            return;
        // Under the screen's node, so that it goes with the screen whatever ends it.
        _cardHolder = new Node(CARD_HOLDER_NAME);
        _cardHolder.SetParent(Node);
        _cardHolder.Transform.Position = CardHolderPosition;
    }

    private void DestroyCardHolder()
    {
        if (!_cardHolder.Alive())
            return;
        foreach (var piece in _cardHolder.GetComponentsInChildren<TokenView>(includeInactive: true).ToList())
            DestroyCardTokenView(piece);
        World!.Destroy(_cardHolder);
        _cardHolder = null;
    }

    /// <summary>A piece of the pool for the card, under the card holder, facing the screen's camera, unscaled, its glow off.</summary>
    public TokenView? GenerateCardTokenView(Card? card)
    {
        if (TokenPool.Instance?.CreateToken(card, null) is not { } piece)
            return null;
        MakeCardHolder();
        piece.Node.SetParent(_cardHolder);
        piece.Transform.LocalPosition = Vector3.Zero;
        piece.Transform.Rotation = MyCamera.Alive() ? MyCamera.Transform.Rotation : Quaternion.Identity;
        piece.Transform.LocalScale = Vector3.One;
        if (piece.GetTileView() is { } tile)
            tile.Transform.LocalScale = Vector3.One;
        piece.DisableCardGlow();
        return piece;
    }

    public static void DestroyCardTokenView(TokenView? piece)
    {
        if (piece.Alive())
            TokenPool.Instance?.DestroyToken(piece);
    }
}
