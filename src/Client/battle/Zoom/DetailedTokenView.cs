/*
 * Runs the close-up of one card, from the tap until its copies are back in the token pool. Init
 * supplies the camera and must come first; SetToken then makes a copy of the tapped piece, fills
 * the glossary and fusion panels and starts the flight to the anchor point. A second card, if
 * there is one, stays hidden until OnCopyArrived. Close flies both copies to the start position,
 * and CleanUp hides the view and retires them. The node's active flag is the open state, and the
 * closing flag lets the tick finish a flight that ended without its callback.
 */
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The battle screen's close-up of one card: a copy of the tapped piece flies to a point of the camera's
/// view and turns to the player; beside it the card's glossary entries, its XP with the next rank's fusion,
/// and when it applies a second card (the pilot embarked in a Colossar, or the opponent's support card on
/// offer) and a Disembark button. A blocker behind the card takes the touches while it is open. Closing
/// flies the copies back and hands them to the pool.
/// </summary>
public sealed partial class DetailedTokenView : Component
{
    /// <summary>
    /// Both paths are relative to this component's node. OnBegin binds the buttons beneath them and
    /// SetToken shows or hides the nodes for each card.
    /// </summary>
    public const string SwapTokenPath = "DetailedCanvas/SwapToken";
    public const string DisembarkPath = "DetailedCanvas/Disembark";

    /// <summary>
    /// X and Y are fractions of the camera's view, 0.5 being the middle, and Z is the depth at
    /// which the card rests.
    /// </summary>
    public Vector3 screenAnchor = new(0.3f, 0.7f, 80f);
    public Vector3 cardOffset;
    public Vector3 pilotCardOffset;
    /// <summary>
    /// Euler degrees. The camera's yaw is added to Y before use, so the card faces the player
    /// however the camera is turned.
    /// </summary>
    public Vector3 activateRotation = new(90f, 180f, 0f);
    public Vector3 dectivateRotation = new(90f, 180f, 0f);
    /// <summary>
    /// Subtracted from the anchor's depth to place the blocker: with the defaults 80 - 0.5 = 79.5.
    /// </summary>
    public float uiBlockerDepthOffset = 0.5f;
    public Template? traitBlueprint;
    public Node? traitPanel;
    public Node? uiBlocker;
    public ProgressBar? CardXPBar;
    public Button? FusionButton;
    public Node? FusionCost;
    public Node? FusionButtonLabel;
    public Node? FusionInProgress;
    public Node? FusionTitle;
    public Node? FusionBenefits;

    private TokenView? selectedToken;
    private Camera? sceneCamera;
    private TokenView? tokenView;
    private TokenView? secondTokenView;
    /// <summary>
    /// World position of the copy before its flight. Close sends both cards back here, even if the
    /// tapped piece has moved since.
    /// </summary>
    private Vector3 cardStartPos;
    /// <summary>
    /// Panels are kept between openings and reused in order; surplus ones are hidden, not
    /// destroyed, so the list only grows.
    /// </summary>
    private readonly LinkedList<Node> traitPanelPool = new();

    public TokenView? SelectedToken => selectedToken;

    public TokenView? Copy => tokenView;

    public TokenView? SecondCard => secondTokenView;

    /// <summary>
    /// Includes panels left hidden from an earlier, longer glossary.
    /// </summary>
    public IEnumerable<Node> TraitPanels => traitPanelPool;

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>Open and at rest: <see cref="Close"/> would start putting the card back.</summary>
    public bool CanClose => Node.ActiveSelf && sceneCamera is not null && !(tokenView is not null && tokenView.IsAnimating);

    /// <summary>
    /// Until a camera is given, SetToken refuses to open and Close does nothing.
    /// </summary>
    public void Init(Camera camera)
    {
        sceneCamera = camera;
        FusionInProgress?.SetActive(false);
    }

    protected override void OnBegin()
    {
        // Each listener is removed before it is added, so a repeated OnBegin still leaves one call
        // per click.
        if (FusionButton.Alive())
        {
            FusionButton.OnClick.RemoveListener(OnFusionButtonClicked);
            FusionButton.OnClick.AddListener(OnFusionButtonClicked);
        }
        BindButton(SwapTokenPath, SwapTokens);
        BindButton(DisembarkPath, RequestDisembark);
    }

    /// <summary>
    /// Opens the view on a copy of the given piece. Returns false, changing nothing, when the view
    /// is already open or has no camera. True means it opened, even if the pool made no copy.
    /// </summary>
    public bool SetToken(TokenView token)
    {
        if (Node.ActiveSelf || sceneCamera is not { } camera)
            return false;
        selectedToken = token;
        var card = token.GetCard();
        var match = ClientMatch.Current;
        var state = match?.Game.gameState;
        // The card and state queries below run in the match's rules scope. Without a current match
        // the scope is null, which a using statement accepts.
        using (match?.Enter())
        {
            if (card is not null)
                ShowFusion(card);
            // Copies still held must go back to the pool before the fields are overwritten, or
            // nothing would refer to them any more.
            RetireCopies();
            tokenView = TokenPool.Instance?.CreateToken(card, null);
            if (tokenView is not null)
            {
                tokenView.SetPosition(token.Transform.Position);
                tokenView.SetRotation(token.Transform.Rotation);
                tokenView.SetCollision(false);
            }
            var ids = card is null ? new List<int>() : ZoomedCardFacts.GlossaryIds(card, state);
            var disembark = card is not null && ZoomedCardFacts.CanShowDisembark(card, state, ids);
            ShowGlossary(ids);

            Node.SetActive(true);
            var yaw = CameraYaw(camera);
            var anchor = AnchorPoint(camera);
            var rotation = EngineMath.FromEulerDegrees(new Vector3(activateRotation.X, activateRotation.Y + yaw, activateRotation.Z));
            if (tokenView is not null)
            {
                // Recorded before the flight starts, as this is the point the card returns to.
                cardStartPos = tokenView.Transform.Position;
                KeepWorld(tokenView.Node, Node);
                tokenView.MoveAndRotateTo(anchor + cardOffset, rotation, null, false, OnCopyArrived);
            }

            // Comes after the copy is made, because SecondCardOf also puts the embarked pilot on
            // that copy.
            var second = SecondCardOf(token, card, state);
            if (second is not null && TokenPool.Instance?.CreateToken(second, null) is { } secondPiece)
            {
                secondTokenView = secondPiece;
                // The second card waits unseen behind the first one's flight; OnCopyArrived shows
                // it and moves it to its own place.
                secondPiece.Node.SetActive(false);
                secondPiece.SetPosition(new Vector3(anchor.X + cardOffset.X, anchor.Y + pilotCardOffset.Y, anchor.Z));
                secondPiece.SetRotation(rotation);
                KeepWorld(secondPiece.Node, Node);
            }
            Node.FindChild(SwapTokenPath)?.SetActive(secondTokenView is not null);
            // The button needs all of these: the card's facts allow it, no tutorial is running,
            // the card has active data, and the match state lets its owner disembark it now.
            var canDisembark = disembark && !GameShell.IsTutorial() && card?.activeData is { } data && state is not null
                && state.CanDisembark(data.owner, card.instanceId, false);
            Node.FindChild(DisembarkPath)?.SetActive(canDisembark);
            PlaceBlocker(camera, yaw);
        }
        return true;
    }

    /// <summary>
    /// Starts the flight back; the view stays open until CleanUp runs. A call while the copy is
    /// still flying is ignored, and with no copy to fly the view closes at once.
    /// </summary>
    public void Close()
    {
        if (!Node.ActiveSelf || (tokenView is not null && tokenView.IsAnimating))
            return;
        if (sceneCamera is not { } camera)
            return;
        var rotation = EngineMath.FromEulerDegrees(new Vector3(dectivateRotation.X, dectivateRotation.Y + CameraYaw(camera), dectivateRotation.Z));
        if (tokenView is null)
        {
            CleanUp(null!);
            return;
        }
        closing = true;
        // Only the first card's flight carries the callback, since CleanUp retires both cards
        // together.
        tokenView.MoveAndRotateTo(cardStartPos, rotation, null, false, CleanUp);
        secondTokenView?.MoveAndRotateTo(cardStartPos, rotation, null, false, null);
    }

    // The copy's flight back ends in the clean-up; a flight stopped on the way (the piece reset or handed
    // back by someone else) would leave the view open for good, so a copy at rest while closing ends it too.
    private bool closing;

    /// <summary>
    /// Called on each tick. CleanUp clears the flag, so whichever of the callback and this check
    /// comes first ends the closing, and the other finds nothing left to do.
    /// </summary>
    private void FinishClosing()
    {
        if (closing && (tokenView is null || tokenView.IsRetired || !tokenView.IsAnimating))
            CleanUp(null!);
    }

    /// <summary>
    /// Takes the view's own copies out of the caller's list, in place, so they aren't treated as
    /// pieces of the match.
    /// </summary>
    public void TrimCardsFromList(List<TokenView> localTokens)
    {
        if (tokenView is not null)
            localTokens.Remove(tokenView);
        if (secondTokenView is not null)
            localTokens.Remove(secondTokenView);
    }

    /// <summary>
    /// Exchanges positions only. The first card stays the primary one, so fusion and disembarking
    /// still act on it after a swap.
    /// </summary>
    public void SwapTokens()
    {
        if (tokenView is null || secondTokenView is null)
            return;
        var first = tokenView.Transform.Position;
        tokenView.SetPosition(secondTokenView.Transform.Position);
        secondTokenView.SetPosition(first);
    }

    /// <summary>
    /// Passes the primary card's id on only if the active UI is a match screen. The close that
    /// follows is asked for either way, and is ignored while the copy is flying.
    /// </summary>
    public void RequestDisembark()
    {
        if (tokenView?.GetCard() is not { } card)
            return;
        (BaseUI.ActiveUI as IMatchScreen)?.RequestDisembark(card.instanceId);
        Close();
    }

    private void OnCopyArrived(Node root)
    {
        if (secondTokenView is null || sceneCamera is not { } camera)
            return;
        // The yaw is read again, as the camera may have turned during the first card's flight.
        var rotation = EngineMath.FromEulerDegrees(new Vector3(activateRotation.X, activateRotation.Y + CameraYaw(camera), activateRotation.Z));
        secondTokenView.Node.SetActive(true);
        secondTokenView.MoveAndRotateTo(AnchorPoint(camera) + pilotCardOffset, rotation, null, false, null);
    }

    /// <summary>
    /// Serves as the flight's callback and as a direct call. The node argument is unused, which is
    /// why callers can pass null.
    /// </summary>
    private void CleanUp(Node root)
    {
        closing = false;
        Node.SetActive(false);
        RetireCopies();
    }

    /// <summary>
    /// Pieces already retired are skipped, so none is handed back twice. Without a pool the
    /// references are simply dropped.
    /// </summary>
    private void RetireCopies()
    {
        if (TokenPool.Instance is { } pool)
        {
            if (tokenView.Alive() && !tokenView.IsRetired)
                pool.DestroyToken(tokenView);
            if (secondTokenView.Alive() && !secondTokenView.IsRetired)
                pool.DestroyToken(secondTokenView);
        }
        tokenView = null;
        secondTokenView = null;
    }

    /// <summary>The pilot the tapped Colossar carries, else the opponent's support card on offer when its commander is tapped on its turn.</summary>
    private Card? SecondCardOf(TokenView token, Card? card, CCG? state)
    {
        // The carried pilot takes precedence over the support card, and is set on the copy too so
        // that it matches the tapped piece.
        if (token.GetPilotCard() is { } pilot)
        {
            tokenView?.SetPilotCard(pilot);
            return pilot;
        }
        // From here the card must be the opponent's commander, tapped while it isn't the local
        // player's turn; otherwise there is no second card.
        if (state is null || card is null || state.IsLocalPlayersTurn())
            return null;
        var opponent = state.GetPlayer(state.GetOpponentPlayerIndex(state.localPlayer));
        if (opponent?.commander?.primaryCard is not { } commander || !commander.EqualsTo(card))
            return null;
        return opponent.supportDeck.GetCurrent();
    }

    /// <summary>
    /// Walks ids and pooled panels side by side. With three panels pooled, five ids reuse the three
    /// and create two; two ids on the next opening fill the first two and hide the other three.
    /// </summary>
    private void ShowGlossary(List<int> ids)
    {
        var node = traitPanelPool.First;
        foreach (var id in ids)
        {
            var key = id.ToString(CultureInfo.InvariantCulture);
            string title;
            string description;
            if (LocalizationManager.Instance is { } names)
                names.GetTraitPopup(key, out title, out description);
            else
                (title, description) = (key, string.Empty);
            Node panel;
            if (node is not null)
            {
                panel = node.Value;
                node = node.Next;
            }
            else if (traitBlueprint is not null && World is { } world)
            {
                panel = traitBlueprint.Instantiate(world, traitPanel ?? Node);
                panel.Transform.LocalScale = Vector3.One;
                traitPanelPool.AddLast(panel);
            }
            else
            {
                // With no blueprint or world to make another panel from, the remaining ids are
                // left out.
                break;
            }
            TextNodes.Set(panel.FindChild("Title"), title);
            TextNodes.Set(panel.FindChild("Text"), description);
            panel.SetActive(true);
        }
        for (; node is not null; node = node.Next)
            node.Value.SetActive(false);
    }

    private void PlaceBlocker(Camera camera, float yaw)
    {
        if (!uiBlocker.Alive())
            return;
        var depth = screenAnchor.Z - uiBlockerDepthOffset;
        uiBlocker.Transform.Position = DialogSpace.At(camera, 0.5f, 0.5f, depth);
        // The blocker faces the camera, so it spans the whole view however the camera is turned.
        uiBlocker.Transform.Rotation = camera.Transform.Rotation;
        if (uiBlocker.GetComponent<BoxCollider>() is { } box)
        {
            // The diagonal between opposite corners of the view is turned into the camera's frame,
            // where its X and Y are the width and height to cover. The lower limit of 0.1 on Z
            // keeps the box from becoming flat.
            var span = DialogSpace.At(camera, 1f, 1f, screenAnchor.Z - 0.1f) - DialogSpace.At(camera, 0f, 0f, depth);
            var local = Vector3.Transform(span, Quaternion.Inverse(camera.Transform.Rotation));
            box.Size = Vector3.Abs(local) with { Z = MathF.Max(MathF.Abs(local.Z), 0.1f) };
        }
    }

    private Vector3 AnchorPoint(Camera camera) => DialogSpace.At(camera, screenAnchor.X, screenAnchor.Y, screenAnchor.Z);

    /// <summary>
    /// Brings the yaw into the range from 0 up to 360, since the remainder keeps the sign: -90
    /// becomes 270 and 450 becomes 90.
    /// </summary>
    private static float CameraYaw(Camera camera)
    {
        var yaw = EngineMath.ToEulerDegrees(camera.Transform.Rotation).Y % 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>
    /// Reads the world pose before changing the parent and writes it back afterwards, so the card
    /// doesn't jump when it moves under the view's node.
    /// </summary>
    private static void KeepWorld(Node child, Node parent)
    {
        var position = child.Transform.Position;
        var rotation = child.Transform.Rotation;
        child.SetParent(parent);
        child.Transform.Position = position;
        child.Transform.Rotation = rotation;
    }

    /// <summary>
    /// A missing node or button is skipped without an error. Inactive buttons are searched too,
    /// because these nodes may be hidden when the binding runs.
    /// </summary>
    private void BindButton(string path, Action action)
    {
        if (Node.FindChild(path)?.GetComponentInChildren<Button>(includeInactive: true) is not { } button)
            return;
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
