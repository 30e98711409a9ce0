using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The starting-hand redraw: the local hand flies into a ring in front of the camera, the player marks up
/// to the rule set's number of cards within its time, the battle screen posts the swap, the swapped cards
/// leave and their replacements come in, and once the opponent has swapped too a count of 3, 2, 1 closes
/// the dialog. Every wait is bounded: a swap that is never answered (refused on the way) is offered once
/// more as a kept hand, and an opponent who never swaps is given up on, so the dialog always closes.
/// </summary>
public sealed class MulliganDialog : Component
{
    private const string LogPrefix = "Mulligan: ";
    private const float RingRadius = 3.25f;
    private const float EdgeMargin = 0.3f;

    public Node? ContinueButton;
    public Node? ContinueButtonLabel;
    public Node? InstructionsLabel;
    public Node? TimeoutLabel;
    public Node? backgroundMesh;
    public Color KeepGlowColor = new(0f, 1f, 0f, 1f);
    public Color DiscardGlowColor = new(1f, 0f, 0f, 1f);
    public Vector2 DiscardLoc = new(1.2f, 0.2f);
    public float DiscardHeight = 11.2f;
    public float CardDrawDelay = 0.1f;
    public float CardRedrawDelay = 0.2f;
    public string Tutorial_VoiceOver = "Mulligan_VoiceOver";

    /// <summary>The ring's depth in front of the camera, and the backdrop's just behind it: nearer than anything on the board.</summary>
    public float RingDepth = 10.9f;

    public float BackgroundDepth = 11f;

    /// <summary>Seconds the swap's own answer is waited for before it is offered again, then given up on.</summary>
    public float SwapAnswerTimeout = 10f;

    /// <summary>Seconds beyond the redraw time that the opponent's swap is waited for.</summary>
    public float OpponentSwapGrace = 15f;

    private bool mulliganSequenceRecieved;
    private List<TokenView> cardsToBeSwapped = new();
    private List<TokenView>? playerCards;
    private GameTemplate? gameTemplate;
    private Camera? gameplayCamera;
    private IMatchScreen? parentUI;
    private bool waitingOnMySwapResponse;
    private GameEventMulliganParams? mySwapEvtInfo;
    private bool waitingOnOpponentSwapEvent;
    private bool cardSelectionStarted;
    private float timeoutTimeRemaining;
    private bool swapStarted;
    private Node? backgroundHome;

    public bool IsFinished { get; private set; } = true;

    /// <summary>The instance ids of the marked cards in marking order; read by the battle screen when it posts the swap.</summary>
    public int[]? CardIdsToSwap { get; private set; }

    public IReadOnlyList<TokenView> MarkedCards => cardsToBeSwapped;

    public bool IsSwapping => waitingOnMySwapResponse;

    public bool SelectionStarted => cardSelectionStarted;

    public float TimeRemaining => timeoutTimeRemaining;

    protected override void OnBegin()
    {
        if (ContinueButton?.GetComponent<CardClient.Engine.UI.Button>() is { } button)
            button.OnClick.AddListener(OnContinuePressed);
    }

    public void MakeActive(List<TokenView> pieces, GameTemplate? rules, Camera camera, IMatchScreen screen)
    {
        PlatformLog.Info(LogPrefix + "MakeActive with " + pieces.Count.ToString(CultureInfo.InvariantCulture) + " cards", "Battle");
        playerCards = pieces;
        cardSelectionStarted = false;
        gameplayCamera = camera;
        gameTemplate = rules;
        parentUI = screen;
        mulliganSequenceRecieved = false;
        mySwapEvtInfo = null;
        swapStarted = false;
        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:CardDrawInstructions"));
        Node.SetActive(true);
        IsFinished = false;
        CardIdsToSwap = null;
        cardsToBeSwapped = new List<TokenView>(Math.Max(0, (int)MaxMarks));
        ContinueButton?.SetActive(true);
        TimeoutLabel?.SetActive(true);
        UpdateContinueLabel();
        backgroundHome = backgroundMesh?.Parent;
        DialogSpace.CoverView(backgroundMesh, camera, BackgroundDepth);
        foreach (var piece in pieces)
            PlatformLog.Info(LogPrefix + "card " + (piece.GetCard()?.templateId ?? 0).ToString(CultureInfo.InvariantCulture), "Battle");
        StartRoutine(MoveCardsToSelectionPosition());
        if (LocalPlayer()?.initialCardsSwapped == true)
        {
            PlatformLog.Info(LogPrefix + "the local player has swapped already", "Battle");
            SetText(InstructionsLabel, DialogTexts.UI("Mulligan:WaitForOpponent"));
            ContinueButton?.SetActive(false);
            TimeoutLabel?.SetActive(false);
            StartSwap();
        }
    }

    /// <summary>A click while the redraw is open (the battle screen's touch mode): marks or unmarks the piece hit.</summary>
    public void OnObjectClicked(PointerInfo pointer)
    {
        if (IsFinished || waitingOnMySwapResponse || pointer.hitObject is not { } hit || playerCards is null)
            return;
        foreach (var piece in playerCards)
        {
            if (piece.Alive() && ReferenceEquals(piece.Node, hit))
            {
                ProcessCardClick(piece);
                return;
            }
        }
    }

    public void ProcessCardClick(TokenView piece)
    {
        if (cardsToBeSwapped.Remove(piece))
        {
            piece.SetCardGlow(true, KeepGlowColor);
        }
        else if (cardsToBeSwapped.Count < MaxMarks)
        {
            cardsToBeSwapped.Add(piece);
            piece.SetCardGlow(true, DiscardGlowColor);
        }
        else
        {
            GameDebug.Info("SWAP LIST is FULL");
        }
        UpdateContinueLabel();
    }

    public void OnContinuePressed()
    {
        if (IsFinished || waitingOnMySwapResponse)
            return;
        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:PleaseWait"));
        ContinueButton?.SetActive(false);
        TimeoutLabel?.SetActive(false);
        StartSwap();
    }

    /// <summary>A resolved swap of either player.</summary>
    public void OnSwapEventReceived(GameEventMulliganParams swap)
    {
        var state = CurrentMatch.State;
        if (state is null)
            return;
        if (swap.playerIndex == state.localPlayer)
            mySwapEvtInfo = swap;
        else
            waitingOnOpponentSwapEvent = false;
    }

    /// <summary>The redraw's draw presentation has begun: the swap has been answered.</summary>
    public void OnMulliganDrawSquence() => mulliganSequenceRecieved = true;

    public void DestroyTokenOnAnimComplete(Node piece) => TokenPool.Instance?.DestroyToken(piece);

    public void OnMulliganAudioLoaded(object? asset)
    {
        if (asset is not Node template || World is not { } world)
            return;
        // The voice-over plays its own line as it begins.
        world.Instantiate(template, Node);
    }

    public void Deactivate()
    {
        IsFinished = true;
        cardsToBeSwapped.Clear();
        playerCards = null;
        gameTemplate = null;
        gameplayCamera = null;
        parentUI = null;
        if (backgroundMesh.Alive())
            backgroundMesh.SetParent(backgroundHome.Alive() ? backgroundHome : Node);
        Node.SetActive(false);
    }

    protected override void Tick()
    {
        if (ContinueButton is not { ActiveSelf: true } || !cardSelectionStarted)
            return;
        timeoutTimeRemaining -= World!.Runtime.Clock.DeltaTime;
        if (timeoutTimeRemaining < 0f)
        {
            timeoutTimeRemaining = 0f;
            OnContinuePressed();
            return;
        }
        SetText(TimeoutLabel, DialogTexts.Number((int)MathF.Floor(timeoutTimeRemaining)));
    }

    private sbyte MaxMarks => gameTemplate?.mulliganDiscard ?? 0;

    private static CCG? State => CurrentMatch.State;

    private static Player? LocalPlayer() => State?.GetLocalPlayer();

    private static Player? RemotePlayer() => State is { } s ? s.GetPlayer(s.GetOpponentPlayerIndex(s.localPlayer)) : null;

    private void StartSwap()
    {
        if (swapStarted)
            return;
        swapStarted = true;
        StartRoutine(PerformSwapAndDeactivate());
    }

    private IEnumerator MoveCardsToSelectionPosition()
    {
        var camera = gameplayCamera!;
        var pieces = playerCards!;
        if (pieces.Count > 0)
        {
            var a = DialogSpace.At(camera, 0f, 0f, RingDepth);
            var b = DialogSpace.At(camera, 1f, 1f, RingDepth);
            var step = 360f / pieces.Count;
            var forward = camera.Transform.Forward;
            var up = camera.Transform.Up;
            var centre = camera.Transform.Position + forward * RingDepth;
            // The card's badges stand a little past its face: the ring keeps that much inside the view's edges too.
            var half = DialogSpace.ColliderSize(pieces[0].Node).X * 0.5f + EdgeMargin;
            // A wide screen is lower than the ring: the ring is kept inside the view's height as well.
            var rise = MathF.Abs(Vector3.Dot(b - a, up)) * 0.5f - DialogSpace.ColliderHeight(pieces[0].Node) * 0.5f - EdgeMargin;
            var offScreen = OffScreenPoint();
            var (low, high) = (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
            var facing = DialogSpace.Facing(camera);
            for (var i = 0; i < pieces.Count; i++)
            {
                var offset = Vector3.Transform(up * RingRadius, Quaternion.CreateFromAxisAngle(-forward, i * step * MathF.PI / 180f));
                var target = centre + offset;
                if (target.X - half < low)
                    target.X = low + half;
                if (target.X + half > high)
                    target.X = high - half;
                var height = Vector3.Dot(target - centre, up);
                if (rise > 0f && MathF.Abs(height) > rise)
                    target -= up * (height - MathF.CopySign(rise, height));
                var piece = pieces[i];
                if (!piece.Alive())
                    continue;
                piece.SetPosition(offScreen);
                piece.SetRotation(facing);
                piece.SlideTokenToPosition(target, null, false, null);
                yield return new WaitForSeconds(CardDrawDelay);
            }
        }
        // A card marked while the ring was still forming keeps its mark's colour.
        foreach (var piece in pieces)
        {
            if (piece.Alive())
                piece.SetCardGlow(true, cardsToBeSwapped.Contains(piece) ? DiscardGlowColor : KeepGlowColor);
        }
        var store = World!.Runtime.Store;
        if (!TutorialFlags.HasCompleted(store, TutorialFlags.MulliganTip))
        {
            UIServices.Content.LoadAsset(Tutorial_VoiceOver, OnMulliganAudioLoaded);
            SetText(InstructionsLabel, DialogTexts.UI("Mulligan:Mulligan_Tip"));
            TutorialFlags.SetCompleted(store, TutorialFlags.MulliganTip);
        }
        cardSelectionStarted = true;
        timeoutTimeRemaining = gameTemplate?.mulliganTimer ?? 0;
        if (LocalPlayer()?.initialCardsSwapped == true)
            StartSwap();
    }

    // The redraw after the player's choice, phase by phase: the swap is sent and answered, the swapped
    // cards leave and their replacements come in, the opponent's swap is awaited, then the count to the match.
    private IEnumerator PerformSwapAndDeactivate()
    {
        waitingOnMySwapResponse = true;
        waitingOnOpponentSwapEvent = RemotePlayer()?.initialCardsSwapped != true;
        var marked = cardsToBeSwapped.ToArray();
        var places = new List<(Vector3 Position, Quaternion Rotation)>(marked.Length);
        foreach (var piece in marked)
            places.Add((piece.Transform.Position, piece.Transform.Rotation));
        var swappedBefore = LocalPlayer()?.initialCardsSwapped == true;
        SendSwap(Ids(marked));

        if (!swappedBefore)
            yield return AwaitSwapAnswer();
        parentUI?.EnterPregameMulligan();
        yield return ReplaceSwappedCards(marked, places);
        yield return AwaitOpponentSwap();
        yield return CountDownToMatch();
    }

    private void SendSwap(int[] cardIds)
    {
        CardIdsToSwap = cardIds;
        mySwapEvtInfo = null;
        parentUI?.QueueGameEvent(GameEvent.DoInitialSwap, CardIdsToSwap);
    }

    /// <summary>Until the swap is answered; one that never is (refused on its way, or lost) is offered once more as a kept hand.</summary>
    private IEnumerator AwaitSwapAnswer()
    {
        var answer = new WaitBound();
        answer.Start("the swap's answer", SwapAnswerTimeout);
        var offeredAgain = false;
        while (mySwapEvtInfo is null && !mulliganSequenceRecieved)
        {
            if (answer.RunsOut(World!.Runtime.Clock.DeltaTime))
            {
                if (offeredAgain || LocalPlayer()?.initialCardsSwapped == true)
                {
                    PlatformLog.Warning(LogPrefix + "the swap was not answered; the redraw goes on without it", "Battle");
                    yield break;
                }
                // The hand is kept, which the rules always allow.
                PlatformLog.Warning(LogPrefix + "the swap was not answered; the hand is offered again as kept", "Battle");
                SendSwap(Array.Empty<int>());
                offeredAgain = true;
                answer.Start("the kept hand's answer", SwapAnswerTimeout);
            }
            yield return null;
        }
    }

    /// <summary>The cards the answer replaced slide off; the hand's new cards come into their places one after another.</summary>
    private IEnumerator ReplaceSwappedCards(TokenView[] marked, List<(Vector3 Position, Quaternion Rotation)> places)
    {
        var offScreen = OffScreenPoint();
        if (mySwapEvtInfo?.HandCardIdsToReplace is { } replaced)
        {
            foreach (var piece in marked)
            {
                if (!piece.Alive() || piece.GetCard() is not { } card || Array.IndexOf(replaced, card.instanceId) < 0)
                    continue;
                playerCards?.Remove(piece);
                // A slide to where the piece already stands never calls back: such a piece goes at once.
                if (Vector3.DistanceSquared(piece.Transform.Position, offScreen) < 1e-8f)
                    DestroyTokenOnAnimComplete(piece.Node);
                else
                    piece.SlideTokenToPosition(offScreen, null, false, DestroyTokenOnAnimComplete);
            }
        }
        yield return new WaitForSeconds(0.5f);

        var next = 0;
        foreach (var card in LocalPlayer()?.hand.cards ?? new List<Card>())
        {
            if (playerCards is null || Shows(playerCards, card))
                continue;
            if (TokenPool.Instance?.CreateToken(card, null) is not { } piece)
                continue;
            piece.SetPosition(offScreen);
            var (position, rotation) = next < places.Count ? places[next] : (offScreen, Quaternion.Identity);
            next++;
            piece.MoveAndRotateTo(position, rotation, null, false, null);
            piece.SetCardGlow(true, KeepGlowColor);
            playerCards.Add(piece);
            yield return new WaitForSeconds(CardRedrawDelay);
        }
    }

    /// <summary>Until the opponent has swapped too, for no longer than the redraw's time and its grace.</summary>
    private IEnumerator AwaitOpponentSwap()
    {
        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:WaitForOpponent"));
        var opponent = new WaitBound();
        opponent.Start("the opponent's swap", (gameTemplate?.mulliganTimer ?? 0) + OpponentSwapGrace);
        while (waitingOnOpponentSwapEvent)
        {
            if (RemotePlayer()?.initialCardsSwapped == true)
            {
                waitingOnOpponentSwapEvent = false;
                break;
            }
            if (opponent.RunsOut(World!.Runtime.Clock.DeltaTime))
            {
                PlatformLog.Warning(LogPrefix + "the opponent has not swapped; the redraw closes without waiting longer", "Battle");
                waitingOnOpponentSwapEvent = false;
                break;
            }
            yield return null;
        }
    }

    /// <summary>The opponent's hand takes its pieces back, and a count of 3, 2, 1 closes the dialog.</summary>
    private IEnumerator CountDownToMatch()
    {
        AudioManager.StartPlaylist("gameplay");
        if (parentUI?.RemoteHandPieces is { } remote)
        {
            playerCards = remote;
            foreach (var card in RemotePlayer()?.hand.cards ?? new List<Card>())
            {
                if (!Shows(remote, card) && TokenPool.Instance?.CreateToken(card, null) is { } piece)
                    remote.Add(piece);
            }
        }

        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:BeginMatch3"));
        yield return new WaitForSeconds(1f);
        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:BeginMatch2"));
        yield return new WaitForSeconds(1f);
        SetText(InstructionsLabel, DialogTexts.UI("Mulligan:BeginMatch1"));
        yield return new WaitForSeconds(1f);
        waitingOnMySwapResponse = false;
        Deactivate();
    }

    private Vector3 OffScreenPoint() =>
        gameplayCamera is { } camera ? DialogSpace.At(camera, DiscardLoc.X, DiscardLoc.Y, DiscardHeight) : Vector3.Zero;

    private static bool Shows(List<TokenView> pieces, Card card)
    {
        foreach (var piece in pieces)
        {
            if (piece.Alive() && piece.GetCard() is { } shown && shown.instanceId == card.instanceId)
                return true;
        }
        return false;
    }

    private static int[] Ids(TokenView[] pieces)
    {
        var ids = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (piece.GetCard() is { } card)
                ids.Add(card.instanceId);
        }
        return ids.ToArray();
    }

    private void UpdateContinueLabel() =>
        SetText(ContinueButtonLabel, DialogTexts.UI(cardsToBeSwapped.Count == 0 ? "Mulligan:Continue" : "Mulligan:Redraw"));

    private static void SetText(Node? node, string text) => TextNodes.Set(node, text);
}
