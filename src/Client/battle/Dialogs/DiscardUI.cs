/*
 * Runs the discard dialog from opening to closing. Init has to supply the input, the screen and
 * the camera before MakeActive fills the rows and starts the countdown. Tick then glides the rows
 * and counts down, until either the button or AutoDiscard reaches DiscardCards. A pick from the
 * discard pile is handed over and closed at once; the other modes queue game events and wait in
 * PerformDiscardAndDeactivate for OnDiscardEventReceived or the timeout. Close gives back what the
 * dialog borrowed and raises IsFinished.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The dialog that chooses cards out of a row of pieces: the offered pieces in the hand row, the chosen
/// ones in the discard row; a tap moves a piece between them, a drag scrolls a row and a fling keeps it
/// gliding. It discards down to the hand limit at the end of the turn, discards for a rule, or picks from
/// the discard pile for a trait. With a rule-set timer it chooses by itself when the time is up (the
/// highest-cost cards, else the highest-cost offered pieces), and it always closes: when it cannot choose
/// enough, and when its choice is never answered.
/// </summary>
public sealed partial class DiscardUI : Component
{
    /// <summary>
    /// The mode decides what DiscardCards sends and whether Close destroys the pieces. NumUIModes
    /// is the value before the first opening, and DiscardCards has no case for it.
    /// </summary>
    public enum SelectUIMode : byte
    {
        EndTurnDiscard = 0,
        DiscardFromHand = 1,
        SelectFromDiscard = 2,
        NumUIModes = 3,
    }

    public Node? BackgroundMesh;
    public Node? DiscardButton;
    public Node? HandDragRegion;
    public Node? DiscardDragRegion;
    public Node? InstructionsLabel;
    public Node? TimeoutLabel;
    public Node? WarningLabel;
    /// <summary>
    /// X and Y are fractions of the view, from 0 at the left or bottom to 1 at the right or top; Z
    /// is the depth in front of the camera.
    /// </summary>
    public Vector3 handStartPosition = new(0f, 0.75f, 11.2f);
    public Vector3 discardStartPosition = new(0f, 0.5f, 11.2f);
    public float HorizontalSpacing = 0.3f;
    /// <summary>
    /// Speed a gliding row loses per second, whatever its current speed.
    /// </summary>
    public float drag = 1f;
    public float maxVelocity = 10f;
    public float autoDiscardArrangeDelay = 1f;
    public float autoDiscardDiscardDelay = 0.5f;

    /// <summary>The backdrop's depth in front of the camera, just behind the rows.</summary>
    public float BackgroundDepth = 11.3f;

    /// <summary>Seconds a sent choice waits for its answer before the dialog closes without one.</summary>
    public float ResponseTimeout = 10f;

    /// <summary>
    /// This is the caller's own list and not a copy. Its order tells OfferedPlace where a piece
    /// returns, so it should keep that order while the dialog is open.
    /// </summary>
    private List<TokenView>? localPlayerCards;
    private readonly List<TokenView> handCards = new();
    private readonly List<TokenView> discardCards = new();
    private sbyte numCardsToDiscard;
    private SelectUIMode selectionMode = SelectUIMode.NumUIModes;
    /// <summary>
    /// Null while no answer has come; MakeActive clears it, so an answer to an earlier opening
    /// cannot end a new wait.
    /// </summary>
    private GameEventParams? discardEvtInfo;
    private float lastDragXPos;
    private float handOffset;
    private float discardOffset;
    /// <summary>
    /// A negative value means that no countdown runs.
    /// </summary>
    private float timeoutTimeRemaining = -1f;
    private float currentHandVelocity;
    private float currentDiscardVelocity;
    private readonly float[] inputDeltas = new float[3];
    private int inputDeltaIndex;
    private Vector3 tokenBounds = Vector3.One;
    private bool scrollingHand;
    private bool scrollingDiscard;
    /// <summary>
    /// Set once a choice is sent or the time is up; it stops the countdown in Tick, so the
    /// automatic choice starts only once.
    /// </summary>
    private bool waitingForResponse;
    private Camera? gameplayCamera;
    private IPointerGestures? inputCtrl;
    private IMatchScreen? theGameUI;
    private bool listening;
    private bool clickListening;
    /// <summary>
    /// The hand region's parent before it first moves under the camera. It is recorded once,
    /// because on a reopening without a close the region's parent would already be the camera.
    /// </summary>
    private Node? regionsHome;

    public bool IsFinished { get; private set; } = true;

    /// <summary>The instance ids of the chosen cards in row order, set when the choice is made.</summary>
    public int[] CardIdsToDiscard { get; private set; } = Array.Empty<int>();

    public IReadOnlyList<TokenView> HandRow => handCards;

    public IReadOnlyList<TokenView> DiscardRow => discardCards;

    public SelectUIMode Mode => selectionMode;

    public float HandOffset => handOffset;

    public float DiscardOffset => discardOffset;

    public float HandVelocity => currentHandVelocity;

    public float TimeRemaining => timeoutTimeRemaining;

    public bool WaitingForResponse => waitingForResponse;

    protected override void OnBegin()
    {
        if (DiscardButton?.GetComponent<CardClient.Engine.UI.Button>() is { } button)
            button.OnClick.AddListener(DiscardCards);
    }

    public void Init(IPointerGestures? input, IMatchScreen screen, Camera camera)
    {
        inputCtrl = input;
        theGameUI = screen;
        gameplayCamera = camera;
        IsFinished = true;
        CardIdsToDiscard = Array.Empty<int>();
    }

    /// <summary>
    /// Opens the dialog for the given pieces; without rules there is no time limit. State left from
    /// an earlier opening is reset here, so the same dialog can be used again.
    /// </summary>
    public void MakeActive(List<TokenView> pieces, int count, SelectUIMode mode, GameTemplate? rules)
    {
        discardEvtInfo = null;
        IsFinished = false;
        // The count is clamped before the cast, since a larger number would wrap in an sbyte: 200
        // becomes 127 and -1 becomes 0.
        numCardsToDiscard = (sbyte)Math.Clamp(count, 0, sbyte.MaxValue);
        DiscardButton?.SetActive(false);
        TimeoutLabel?.SetActive(false);
        RegisterInputHandlers();

        localPlayerCards = pieces;
        handOffset = 0f;
        discardOffset = 0f;
        currentHandVelocity = 0f;
        currentDiscardVelocity = 0f;
        selectionMode = mode;
        handCards.Clear();
        discardCards.Clear();
        handCards.AddRange(pieces);
        // The first piece's size stands for the whole row. It has to be measured before
        // ArrangeCards and PlaceRegion, which both read it.
        tokenBounds = pieces.Count > 0 ? DialogSpace.ColliderSize(pieces[0].Node) : Vector3.One;
        foreach (var piece in pieces)
            piece.DisableCardGlow();
        ArrangeCards();

        if (gameplayCamera is { } camera)
        {
            regionsHome ??= HandDragRegion?.Parent ?? Node;
            var size = DialogSpace.CoverView(BackgroundMesh, camera, BackgroundDepth);
            PlaceRegion(HandDragRegion, camera, handStartPosition, size);
            PlaceRegion(DiscardDragRegion, camera, discardStartPosition, size);
        }

        TextNodes.Set(DiscardButton, DialogTexts.UI("Discard:CardDiscardButton"));
        UpdateInstructions();
        TextNodes.Set(WarningLabel, DialogTexts.UI("Discard:Warning"));
        timeoutTimeRemaining = rules is null ? -1f : rules.discardTimer;
        waitingForResponse = false;
        TimeoutLabel?.SetActive(true);
        Node.SetActive(true);
    }

    /// <summary>
    /// Also serves as the way out when nothing was sent. A second call destroys nothing, because
    /// localPlayerCards is already null by then. The chosen ids are emptied here, so a caller has
    /// to read them before the dialog closes.
    /// </summary>
    public void Close()
    {
        // Pick pieces were made for this dialog alone; the hand's own pieces stay with the hand.
        if (selectionMode == SelectUIMode.SelectFromDiscard && localPlayerCards is not null && TokenPool.Instance is { } pool)
        {
            foreach (var piece in localPlayerCards)
            {
                if (piece.Alive() && !piece.IsRetired)
                    pool.DestroyToken(piece);
            }
        }
        UnregisterInputHandlers();
        numCardsToDiscard = 0;
        handCards.Clear();
        discardCards.Clear();
        localPlayerCards = null;
        CardIdsToDiscard = Array.Empty<int>();
        // The regions and the backdrop were hung under the camera, so they are brought back before
        // the dialog's node is switched off.
        var home = regionsHome.Alive() ? regionsHome : Node;
        HandDragRegion?.SetParent(home);
        DiscardDragRegion?.SetParent(home);
        BackgroundMesh?.SetParent(Node);
        Node.SetActive(false);
        IsFinished = true;
    }

    /// <summary>The Discard button, and the automatic choice: sends nothing unless exactly the asked number is chosen.</summary>
    public void DiscardCards()
    {
        UnregisterInputHandlers();
        if (discardCards.Count != numCardsToDiscard)
            return;
        switch (selectionMode)
        {
            case SelectUIMode.SelectFromDiscard:
                // The receiver gets a copy because Close empties discardCards. Close also passes
                // the live pieces to DestroyToken, so they have to be read during this call.
                theGameUI?.SelectedCardsActivate(new List<TokenView>(discardCards));
                Close();
                return;
            case SelectUIMode.DiscardFromHand:
                SetCardsToDiscard();
                theGameUI?.QueueGameEvent(GameEvent.DiscardCard, CardIdsToDiscard);
                waitingForResponse = true;
                StartRoutine(PerformDiscardAndDeactivate());
                break;
            case SelectUIMode.EndTurnDiscard:
                SetCardsToDiscard();
                // The discard is queued ahead of the end of turn, and both events carry the same
                // ids.
                theGameUI?.QueueGameEvent(GameEvent.DiscardCard, CardIdsToDiscard);
                theGameUI?.QueueGameEvent(GameEvent.EndTurn, CardIdsToDiscard);
                waitingForResponse = true;
                StartRoutine(PerformDiscardAndDeactivate());
                break;
        }
        DiscardButton?.SetActive(false);
    }

    /// <summary>A resolved discard or end of turn; only the local player's counts.</summary>
    public void OnDiscardEventReceived(GameEventParams record)
    {
        // Storing the record ends the wait in PerformDiscardAndDeactivate, which tests only that
        // it is there. Without a match state the record is ignored.
        if (CurrentMatch.State is { } state && record.playerIndex == state.localPlayer)
            discardEvtInfo = record;
    }

    public void UpdateInstructions()
    {
        var left = numCardsToDiscard - discardCards.Count;
        if (left <= 0)
        {
            InstructionsLabel?.SetActive(false);
            return;
        }
        var key = left == 1 ? "Discard:CardDiscardInstructionsSingular" : "Discard:CardDiscardInstructionsPlural";
        TextNodes.Set(InstructionsLabel, DialogTexts.UI(key, left));
        InstructionsLabel?.SetActive(true);
    }

    /// <summary>
    /// The array has the asked length, and a slot without a piece or card holds 0. DiscardCards
    /// checks the count first, so each slot has its piece there.
    /// </summary>
    public void SetCardsToDiscard()
    {
        var ids = new int[numCardsToDiscard];
        for (var i = 0; i < ids.Length && i < discardCards.Count; i++)
            ids[i] = discardCards[i].GetCard()?.instanceId ?? 0;
        CardIdsToDiscard = ids;
    }

    protected override void Tick()
    {
        var dt = World!.Runtime.Clock.DeltaTime;
        var moved = Glide(ref handOffset, ref currentHandVelocity, dt);
        // The non-short-circuiting operator matters: the discard row has to glide even when the
        // hand row has already moved.
        moved |= Glide(ref discardOffset, ref currentDiscardVelocity, dt);
        if (moved)
            ArrangeCards();
        if (waitingForResponse || timeoutTimeRemaining < 0f)
            return;
        timeoutTimeRemaining -= dt;
        if (timeoutTimeRemaining < 0f)
        {
            // Setting the flag before the routine starts keeps the next frame from starting a
            // second automatic choice; the zero keeps TimeRemaining from showing a negative rest.
            waitingForResponse = true;
            timeoutTimeRemaining = 0f;
            UnregisterInputHandlers();
            StartRoutine(AutoDiscard());
            return;
        }
        // Rounded down, so 4.9 seconds show as 4 and the last second shows as 0.
        TextNodes.Set(TimeoutLabel, DialogTexts.Number((int)MathF.Floor(timeoutTimeRemaining)));
    }

    /// <summary>
    /// Moves the offset by the velocity, then slows the velocity evenly. At speed 2, drag 1 and a
    /// step of 0.5 s the row moves 1 and keeps 1.5. A speed of 0.3 would become -0.2; the changed
    /// sign stops it at 0, so a row never glides back. It answers true for that last step too,
    /// because the offset has still moved.
    /// </summary>
    private bool Glide(ref float offset, ref float velocity, float dt)
    {
        if (velocity == 0f)
            return false;
        offset += velocity * dt;
        var before = velocity >= 0f ? 1f : -1f;
        velocity -= before * drag * dt;
        var after = velocity >= 0f ? 1f : -1f;
        if (after != before)
            velocity = 0f;
        return true;
    }

    private IEnumerator AutoDiscard()
    {
        TimeoutLabel?.SetActive(false);
        // The player had already chosen enough but not pressed the button, so that choice is sent
        // as it stands.
        if (discardCards.Count == numCardsToDiscard)
        {
            DiscardCards();
            yield return new WaitForSeconds(autoDiscardArrangeDelay);
            yield break;
        }
        var missing = numCardsToDiscard - discardCards.Count;
        var chosen = AutoChoice(missing);
        // Sorting the row shows the costliest pieces first and lets the fallback loop below simply
        // take index 0.
        handCards.Sort(TokenView.SortByCommandCostDescending);
        handOffset = 0f;
        discardOffset = 0f;
        ArrangeCards();
        yield return new WaitForSeconds(autoDiscardArrangeDelay);
        foreach (var card in chosen)
        {
            // The rules answer with cards and the row holds pieces, so they are matched by
            // EqualsTo. A card without a piece on offer is passed over and made up for below.
            var piece = handCards.Find(p => p.GetCard() is { } c && c.EqualsTo(card));
            if (piece is null)
                continue;
            ChooseAuto(piece);
            yield return new WaitForSeconds(autoDiscardDiscardDelay);
        }
        // What the rules chose may not be on offer (a pick from the discard pile): the costliest pieces offered fill the row.
        while (discardCards.Count < numCardsToDiscard && handCards.Count > 0)
        {
            ChooseAuto(handCards[0]);
            yield return new WaitForSeconds(autoDiscardDiscardDelay);
        }
        // With three cards asked and only two offered the row ends at two; nothing is sent then.
        if (discardCards.Count != numCardsToDiscard)
        {
            GameDebug.Warning("Discard: the time ran out and {0} of {1} cards could be chosen; the dialog closes", discardCards.Count, numCardsToDiscard);
            Close();
            yield break;
        }
        DiscardCards();
    }

    /// <summary>
    /// Unlike a tap, this marks the piece in every mode.
    /// </summary>
    private void ChooseAuto(TokenView piece)
    {
        piece.EnableDiscardMarker(true);
        handCards.Remove(piece);
        discardCards.Add(piece);
        ArrangeCards();
    }

    private List<Card> AutoChoice(int missing)
    {
        var state = CurrentMatch.State;
        if (missing <= 0 || state?.GetLocalPlayer() is not { } player)
            return new List<Card>();
        // The rules are asked inside the match's Enter scope. This relies on ClientMatch.Current
        // being set whenever CurrentMatch.State is.
        using (ClientMatch.Current!.Enter())
            return player.GetAutoDiscardCards(missing);
    }

    /// <summary>
    /// An answer that arrives before the first check still counts, since the field is cleared only
    /// on opening. The dialog closes with or without one.
    /// </summary>
    private IEnumerator PerformDiscardAndDeactivate()
    {
        var answer = new WaitBound();
        answer.Start("the discard's answer", ResponseTimeout);
        while (discardEvtInfo is null)
        {
            if (answer.RunsOut(World!.Runtime.Clock.DeltaTime))
            {
                GameDebug.Warning("Discard: no answer to the discard after {0} s; the dialog closes", ResponseTimeout);
                break;
            }
            yield return null;
        }
        Close();
    }

    /// <summary>
    /// Lays a drag region across the whole view at its row's height and depth, under the camera so
    /// that it moves along with it.
    /// </summary>
    private void PlaceRegion(Node? region, Camera camera, Vector3 start, Vector2 viewSize)
    {
        if (!region.Alive())
            return;
        region.SetParent(camera.Node);
        region.Transform.Position = DialogSpace.At(camera, 0.5f, start.Y, start.Z);
        region.Transform.Rotation = camera.Transform.Rotation;
        region.Transform.LocalScale = Vector3.One;
        // The region is as high as a piece, and at least 0.1 thick even if the pieces are flat.
        if (region.GetComponent<BoxCollider>() is { } box)
            box.Size = new Vector3(viewSize.X, tokenBounds.Y, MathF.Max(tokenBounds.Z, 0.1f));
    }
}
