using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Battle.Dialogs;

/// <summary>The battle screen as the panels and dialogs see it, recording what they ask of it.</summary>
public sealed class MatchScreenDouble : Component, IMatchScreen
{
    public bool Fue { get; set; }
    public bool HidesTimer { get; set; }
    public bool EndTurnActive { get; set; }
    /// <summary>
    /// Requests stand in the order they were made. Ids is null when the caller passed none, which
    /// differs from an empty array.
    /// </summary>
    public List<(GameEvent Kind, int[]? Ids)> Queued { get; } = new();
    public List<List<int>> Picks { get; } = new();
    public List<int> Disembarks { get; } = new();
    public List<TokenView> RemoteHand { get; } = new();
    public int EndTurns { get; private set; }
    public int HandHighlightRefreshes { get; private set; }
    public int DetailedViewCloses { get; private set; }
    public int HudShown { get; private set; }
    public int MenuCloses { get; private set; }
    public int TimerHides { get; private set; }
    public int PregameMulligans { get; private set; }

    /// <summary>What a queued request does on the screen, beyond being recorded (the local server's tables hand it to the facade).</summary>
    public Action<GameEvent, int[]?>? OnQueued { get; set; }

    public bool IsFUE => Fue;

    public bool HidesTurnTimer => HidesTimer;

    public List<TokenView>? RemoteHandPieces => RemoteHand;

    /// <summary>
    /// Submitting is allowed exactly while the end-turn button is on, so a test switches both
    /// through EndTurnActive.
    /// </summary>
    public bool CanSubmitActions() => EndTurnActive;

    public void EnableEndTurnButton(bool enabled) => EndTurnActive = enabled;

    /// <summary>
    /// The count and the button change before the event is queued, so an OnQueued callback already
    /// sees the turn as ended.
    /// </summary>
    public void OnEndTurn()
    {
        EndTurns++;
        EndTurnActive = false;
        QueueGameEvent(GameEvent.TriggerEndTurnTraits);
    }

    public void QueueGameEvent(GameEvent gameEvent, int[]? cardIds = null)
    {
        // The request is recorded before the callback runs, so anything the callback queues itself
        // lands after it. The id array is kept by reference, so later changes to it would show in
        // the record.
        Queued.Add((gameEvent, cardIds));
        OnQueued?.Invoke(gameEvent, cardIds);
    }

    /// <summary>
    /// The instance ids are copied into a new list at the time of the call, so the record holds
    /// when the caller later clears its selection. A piece without a card would throw here.
    /// </summary>
    public void SelectedCardsActivate(List<TokenView> selectedCards) => Picks.Add(selectedCards.Select(p => p.GetCard()!.instanceId).ToList());

    public void RefreshPlayerHandHighlights() => HandHighlightRefreshes++;

    public void RequestDisembark(int cardInstanceId) => Disembarks.Add(cardInstanceId);

    public void CloseDetailedView() => DetailedViewCloses++;

    public void ShowHUD() => HudShown++;

    public void EnterPregameMulligan() => PregameMulligans++;

    public void CloseCommanderMenu() => MenuCloses++;

    public void HideTurnTimer() => TimerHides++;
}

/// <summary>The screen's pointer gestures, raised by the test.</summary>
public sealed class GesturesDouble : IPointerGestures
{
    public event Action<PointerInfo>? OnBeginDragHandler;
    public event Action<PointerInfo>? OnDragHandler;
    public event Action<PointerInfo>? OnEndDragHandler;
    public event Action<PointerInfo>? OnPointerClickHandler;

    /// <summary>
    /// An event without subscribers is null, hence the fallback to 0. Tests use the count to check
    /// that a screen has unsubscribed.
    /// </summary>
    public int ClickListeners => OnPointerClickHandler?.GetInvocationList().Length ?? 0;

    public int DragListeners => OnDragHandler?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Only hitObject is set on the pointer info, and null stands for a tap on nothing. Without
    /// listeners the call does nothing.
    /// </summary>
    public void Click(Node? hit) => OnPointerClickHandler?.Invoke(new PointerInfo { hitObject = hit });

    public void BeginDrag(Node? hit) => OnBeginDragHandler?.Invoke(new PointerInfo { hitObject = hit });

    public void Drag(Node? hit) => OnDragHandler?.Invoke(new PointerInfo { hitObject = hit });

    public void EndDrag(Node? hit) => OnEndDragHandler?.Invoke(new PointerInfo { hitObject = hit });
}

/// <summary>A component that is the scene's gesture source, for screens that look for one in the scene.</summary>
public sealed class GestureSource : Component, IPointerGestures
{
    public GesturesDouble Gestures { get; } = new();

    /// <summary>
    /// The accessors store nothing here: handlers go straight to Gestures. Raising a gesture there
    /// therefore reaches whoever subscribed to this component, and ClickListeners and DragListeners
    /// count them too.
    /// </summary>
    public event Action<PointerInfo>? OnBeginDragHandler { add => Gestures.OnBeginDragHandler += value; remove => Gestures.OnBeginDragHandler -= value; }
    public event Action<PointerInfo>? OnDragHandler { add => Gestures.OnDragHandler += value; remove => Gestures.OnDragHandler -= value; }
    public event Action<PointerInfo>? OnEndDragHandler { add => Gestures.OnEndDragHandler += value; remove => Gestures.OnEndDragHandler -= value; }
    public event Action<PointerInfo>? OnPointerClickHandler { add => Gestures.OnPointerClickHandler += value; remove => Gestures.OnPointerClickHandler -= value; }
}
