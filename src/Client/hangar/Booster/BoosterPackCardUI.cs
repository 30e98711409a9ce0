using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The holder of one card to reveal: the card's piece lies under it turned to <see cref="InitialRotation"/>;
/// a reveal waits <see cref="RevealDelay"/> s, then turns the piece to <see cref="RevealedRotation"/> over
/// <see cref="TimeToReveal"/> s of unscaled time (cubic in-out), firing each reveal effect once its share of
/// the turn is reached. The effects outlive the holder: once the card is revealed they move to its parent.
/// </summary>
public sealed class BoosterPackCardUI : Component
{
    public enum RevealState
    {
        NotRevealed = -1,
        Revealing = 0,
        IsRevealed = 1,
    }

    /// <summary>An effect of the reveal, switched on once the turn has gone <see cref="Timing"/> (0..1) of its way.</summary>
    public sealed class RevealFX
    {
        public Node? Effect;
        public float Timing;
        public bool Fired;
    }

    public const string RevealCardSound = "BoosterPackOpen_RevealCard";

    /// <summary>Seconds between the reveal's start and the turn.</summary>
    public const float RevealDelay = 0.75f;

    public Vector3 InitialRotation;
    public Vector3 RevealedRotation;
    public float TimeToReveal = 1f;
    public Node? Trails;

    /// <summary>The card's back: it turns with the piece while the card lies in the holder.</summary>
    public Node? CardBack;
    public List<RevealFX> RevealEffects = new();

    private RevealState _state = RevealState.NotRevealed;
    private TokenView? _piece;

    public RevealState State => _state;

    /// <summary>True until the card has been revealed.</summary>
    public bool IsRevealing => _state != RevealState.IsRevealed;

    public TokenView? Piece => _piece.Alive() ? _piece : null;

    public Card? Card => Piece?.GetCard();

    /// <summary>A piece of the pool for the card, under the holder at its origin, face turned away.</summary>
    public TokenView? AddToken(Card card)
    {
        if (TokenPool.Instance?.CreateToken(card, null) is not { } piece)
            return null;
        _piece = piece;
        piece.Node.SetParent(Node);
        piece.Node.SetLayer(Node.Layer);
        piece.Node.SetActive(true);
        piece.Transform.LocalPosition = Vector3.Zero;
        piece.Transform.LocalEulerAngles = InitialRotation;
        if (CardBack.Alive())
            KeepingWorld(CardBack, piece.Node);
        return piece;
    }

    /// <summary>The piece out from under the holder, to the holder's parent, where it lies as it lay.</summary>
    public Node? RemoveToken()
    {
        if (Piece is not { } piece)
            return null;
        if (CardBack.Alive())
            KeepingWorld(CardBack, Node);
        KeepingWorld(piece.Node, Node.Parent);
        _piece = null;
        return piece.Node;
    }

    private static void KeepingWorld(Node node, Node? parent)
    {
        var (position, rotation) = (node.Transform.Position, node.Transform.Rotation);
        node.SetParent(parent);
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
    }

    /// <summary>Starts the reveal; only a card not yet revealing is.</summary>
    public void Reveal()
    {
        if (_state != RevealState.NotRevealed)
            return;
        _state = RevealState.Revealing;
        StartRoutine(Turn());
    }

    private IEnumerator Turn()
    {
        yield return new WaitForSeconds(RevealDelay);
        AudioManager.PlaySound(RevealCardSound);
        var elapsed = 0f;
        while (elapsed < TimeToReveal)
        {
            var progress = TimeToReveal > 0f ? Math.Clamp(elapsed / TimeToReveal, 0f, 1f) : 1f;
            if (Piece is { } piece)
                piece.Transform.LocalEulerAngles = Ease.LerpAngle(InitialRotation, RevealedRotation, Ease.CubicInOut(progress));
            Fire(progress);
            yield return null;
            elapsed += World!.Runtime.Clock.UnscaledDeltaTime;
        }
        if (Piece is { } revealed)
            revealed.Transform.LocalEulerAngles = RevealedRotation;
        Fire(1f);
        foreach (var fx in RevealEffects)
        {
            if (fx.Effect.Alive())
                KeepingWorld(fx.Effect, Node.Parent);
        }
        _state = RevealState.IsRevealed;
    }

    private void Fire(float progress)
    {
        foreach (var fx in RevealEffects)
        {
            if (fx.Fired || progress < fx.Timing || !fx.Effect.Alive())
                continue;
            fx.Fired = true;
            if (fx.Effect.GetComponent<FXCleanUp>() is null)
                fx.Effect.AddComponent<FXCleanUp>();
            fx.Effect.SetActive(true);
        }
    }
}
