using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// One card taking part in a sequence, bound to the piece that shows it, the piece's unit tile, the tile's
/// interpolation node (which clips move to drive tweens) and the tile's animation controller. A target
/// without a piece still knows its card; the kinds test <see cref="HasToken"/> and skip their step.
/// </summary>
public class SequenceTarget
{
    public const string TRANSFORM_NODE = "tileTransform";
    public const string INTERPOLATION_NODE = "tileTransform/interpNode";

    /// <summary>What <see cref="RefreshUI"/> refreshes.</summary>
    [Flags]
    public enum UI
    {
        Attack = 1,
        Health = 2,
        Armor = 4,
        Secret = 8,
        All = 15,
    }

    public SequenceTarget(int instanceId, sbyte ownerId, TokenView? token)
    {
        InstanceId = instanceId;
        OwnerId = ownerId;
        using (CurrentMatch.Enter())
        {
            Card = CardUtility.Find(instanceId, ownerId);
            IsLocal = CardUtility.IsLocal(Card);
        }
        SetToken(token);
    }

    public int InstanceId { get; }
    public sbyte OwnerId { get; }

    /// <summary>The card belongs to the local player.</summary>
    public bool IsLocal { get; }

    /// <summary>The card's piece; none when the board has no piece for it.</summary>
    public TokenView? Token { get; private set; }

    public Node? TokenNode { get; private set; }
    public TileView? Tile { get; private set; }
    public Node? TileNode { get; private set; }

    /// <summary>The tile's interpolation node, whose local position clips move to drive tweens.</summary>
    public Transform? InterpNode { get; private set; }

    public AnimController? AnimController { get; private set; }

    /// <summary>The node of the animation controller: animation records from it concern this target.</summary>
    public Node? AnimControllerNode { get; private set; }

    /// <summary>The card of the match at the target's making.</summary>
    public Card? Card { get; }

    public bool HasToken => Token is not null;

    /// <summary>
    /// The piece stands in for a card the player may not see (its own card has no template), whatever the
    /// match knows of the card by now.
    /// </summary>
    public bool IsDummy => Token?.GetCard() is { } shown && shown.GetTemplate() is null;

    public bool IsCommander => IsType(CardType.Commander);
    public bool IsPilot => IsType(CardType.Pilot);
    public bool IsColossar => IsType(CardType.Colossar);
    public bool IsSecret => IsType(CardType.Secret);
    public bool IsUnit => Card is not null && Card.GetUnitType() != UnitType.NumTypes;

    /// <summary>Binds the piece, its tile and the tile's nodes; a missing or retired piece leaves the target without one.</summary>
    public void SetToken(TokenView? token)
    {
        Token = null;
        TokenNode = null;
        Tile = null;
        TileNode = null;
        InterpNode = null;
        AnimController = null;
        AnimControllerNode = null;
        if (TokenView.IsNullOrDestroyed(token))
            return;
        Token = token;
        TokenNode = token!.Node;
        Tile = token.GetTileView();
        if (Tile is null)
        {
            if (!IsDummy)
                GameDebug.Warning(LogGroup.Sequence, "Failed to find Tile from Token/Card {0}, {1}", InstanceId, OwnerId);
            return;
        }
        TileNode = Tile.Node;
        InterpNode = TileNode.FindChild(INTERPOLATION_NODE)?.Transform;
        AnimController = Tile.AnimController;
        if (AnimController is null)
        {
            GameDebug.Error(LogGroup.Sequence, "Failed to find AnimController on Tile {0} for Card {1}, {2}", TileNode.Name, InstanceId, OwnerId);
            return;
        }
        AnimControllerNode = AnimController.Node;
    }

    /// <summary>
    /// Sets the trigger on the tile's controller. False without a controller, on a hidden controller, for a
    /// trigger the controller does not have, and when the controller is still blending, which holds the
    /// trigger back (callers do not wait for it).
    /// </summary>
    public bool SetTrigger(string trigger)
    {
        if (AnimController is null || AnimControllerNode is null)
            return false;
        GameDebug.Trace(LogGroup.Sequence, "Playing Animation Trigger {0} on {1}", trigger, this);
        if (!AnimControllerNode.ActiveInHierarchy)
        {
            // Spelled so, as the log searches know it.
            GameDebug.Error(LogGroup.Sequence, "Failed to player Animation Trigger {0} on {1}", trigger, this);
            return false;
        }
        if (!AnimController.IsInitialized)
        {
            GameDebug.Warning(LogGroup.Sequence, "Animation Controller of {0} was not initialised; rebinding", this);
            AnimController.Rebind();
        }
        if (!AnimController.HasParameter(trigger, AnimParameterType.Trigger))
        {
            // A trigger the controller does not know plays nothing: nobody may wait for its clip.
            GameDebug.Warning(LogGroup.Sequence, "Animation Trigger {0} is not known to the controller of {1}", trigger, this);
            return false;
        }
        AnimController.SetTrigger(trigger);
        if (!AnimController.IsInTransition(0))
            return true;
        GameDebug.Error(LogGroup.Sequence, "Animation Trigger {0} on {1} was set while blending: no transition", trigger, this);
        return false;
    }

    /// <summary>Refreshes, in this order, the tile's attack, armour and health texts and its secret markers.</summary>
    public void RefreshUI(UI flags, bool showFX)
    {
        if (Tile is null)
            return;
        var baseValues = !Tile.IsDeployed;
        if ((flags & UI.Attack) != 0)
            Tile.Stats?.RefreshAttack(showFX, baseValues);
        if ((flags & UI.Armor) != 0)
            Tile.Stats?.RefreshArmor(showFX, baseValues);
        if ((flags & UI.Health) != 0)
            Tile.Stats?.RefreshHealth(showFX, baseValues);
        if ((flags & UI.Secret) != 0)
            Tile.RefreshSecretUI(showFX);
    }

    public override string ToString() => SequenceUtility.CardDebugName(InstanceId, OwnerId);

    private bool IsType(CardType type) => Card?.GetTemplate()?.type == type;
}
