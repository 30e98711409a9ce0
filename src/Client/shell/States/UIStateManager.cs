using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The screen state machine: the current state, the next state that loads while the current one
/// unloads, and a transition state shown over them; and the shared loading screen, shown while a plain
/// state loads with no transition up, counted by references. <see cref="SetState"/> is the one way to
/// change screens. A request made while a change is under way waits until that change is done (only
/// the newest waiting request is kept), so a state is never unloaded twice nor a loading one dropped.
/// </summary>
public sealed class UIStateManager : Singleton<UIStateManager>
{
    public UIState? CurrentState;
    public UIState? NextState;
    public UIState? TransitionState;
    public readonly SafeEvent<UIState.State> OnStateComplete = new();

    /// <summary>The node "LoadingUI" under the node "UIManager", found when the manager is made.</summary>
    public Node? LoadingScreen;

    private readonly List<UIState> _retiring = new();
    private int loadingRef;
    private UIState.State? _waiting;

    public UIStateManager()
    {
        if (!EngineRuntime.HasCurrent)
            return;
        var world = EngineRuntime.Current.World;
        LoadingScreen = world.Find("UIManager", includeInactive: true)?.DescendantsAndSelf().FirstOrDefault(n => n.Name == "LoadingUI");
        LoadingScreen?.SetActive(false);
    }

    public UIState? ActiveState => TransitionState ?? CurrentState;

    public int LoadingReferences => loadingRef;

    public bool LoadingScreenVisible => LoadingScreen.Alive() && LoadingScreen.ActiveSelf;

    /// <summary>The request that waits for the change under way, if any.</summary>
    public UIState.State? WaitingState => _waiting;

    /// <summary>A next state is loading or waiting, a transition is loading, or the current state is unloading.</summary>
    public bool IsChangeUnderWay =>
        NextState is not null
        || (TransitionState is not null && !TransitionState.IsLoaded)
        || (CurrentState is not null && CurrentState.IsUnloading);

    public void SetState(UIState.State state)
    {
        if (CurrentState is not null && CurrentState.StateType == state)
            return;
        if (!IsKnown(state))
        {
            GameDebug.Critical("Could not find UIState {0}", state);
            return;
        }
        if (IsChangeUnderWay)
        {
            if (_waiting is { } earlier && earlier != state)
                GameDebug.Warning("UIState: {0} replaces the waiting {1}", state, earlier);
            else
                GameDebug.Warning("UIState: {0} waits until the change under way is done", state);
            _waiting = state;
            return;
        }

        GameDebug.Log("UIState: {0}", state);
        var next = CreateState(state)!;
        next.OnLoaded = OnStateLoaded;
        next.OnUnloaded = OnStateUnloaded;
        next.OnCompleted = OnStateCompleted;
        if (next.IsTransition)
        {
            // A transition still up is replaced: it unloads on its own and is dropped when done.
            if (TransitionState is { } shown)
            {
                TransitionState = null;
                _retiring.Add(shown);
                shown.Unload();
            }
            TransitionState = next;
            next.Load();
        }
        else
        {
            NextState = next;
            if (TransitionState is null)
                ShowLoading();
            if (CurrentState is not null)
                CurrentState.Unload();
            else
                next.Load();
        }
        UpdateStates();
    }

    /// <summary>The per-frame step, first in the shell's tick: a waiting request goes ahead once the change is done.</summary>
    public void Update()
    {
        if (_waiting is { } waiting && !IsChangeUnderWay)
        {
            _waiting = null;
            SetState(waiting);
        }
        UpdateStates();
    }

    /// <summary>Passes the event to the current, transition and next state, each only when its type matches.</summary>
    public void Notify(UIState.State stateType, UIState.Event e)
    {
        if (CurrentState?.StateType == stateType)
            CurrentState.Notify(e);
        if (TransitionState?.StateType == stateType)
            TransitionState.Notify(e);
        if (NextState?.StateType == stateType)
            NextState.Notify(e);
    }

    public void ShowLoading()
    {
        loadingRef++;
        if (LoadingScreen.Alive())
            LoadingScreen.SetActive(true);
    }

    public void HideLoading()
    {
        if (loadingRef == 0)
        {
            GameDebug.Error("Invalid HideLoading, no references remaining!");
            return;
        }
        loadingRef--;
        if (loadingRef > 0)
            return;
        GC();
        if (LoadingScreen.Alive())
            LoadingScreen.SetActive(false);
    }

    public void SetMode(UIMode mode) => UIManager.SwitchMode(mode);

    /// <summary>
    /// Releases the content nobody holds and collects memory: the heap by a background collection, which the
    /// frame does not wait for (a blocking one held the frame that hid the loading screen 12-15 ms).
    /// </summary>
    public void GC()
    {
        UIServices.Content.UnloadUnusedAssets();
        System.GC.Collect(System.GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
    }

    private void UpdateStates()
    {
        foreach (var state in new[] { CurrentState, NextState, TransitionState })
        {
            if (state is null || !IsHeld(state))
                continue;
            if (state.IsLoading && !state.IsLoaded)
                state.LoadUpdate();
            else
                state.Update();
        }
    }

    private bool IsHeld(UIState state) =>
        ReferenceEquals(state, CurrentState) || ReferenceEquals(state, NextState) || ReferenceEquals(state, TransitionState);

    private void OnStateLoaded(UIState state)
    {
        if (ReferenceEquals(state, NextState))
        {
            state.Start();
            if (TransitionState is not null)
                TransitionState.Unload();
            else
                HideLoading();
            CurrentState = NextState;
            NextState = null;
        }
        else if (ReferenceEquals(state, TransitionState))
        {
            state.Start();
            CurrentState?.Unload();
        }
    }

    private void OnStateUnloaded(UIState state)
    {
        if (ReferenceEquals(state, CurrentState))
        {
            DestroyState(state);
            CurrentState = null;
            GC();
            NextState?.Load();
        }
        else if (ReferenceEquals(state, TransitionState))
        {
            DestroyState(state);
            TransitionState = null;
        }
        else if (_retiring.Remove(state))
        {
            DestroyState(state);
        }
    }

    private void OnStateCompleted(UIState state) => OnStateComplete.Fire(state.StateType);

    private static void DestroyState(UIState state)
    {
        state.OnLoaded = null;
        state.OnUnloaded = null;
        state.OnCompleted = null;
    }

    private static bool IsKnown(UIState.State state) => state is >= UIState.State.Startup and <= UIState.State.Missions;

    /// <summary>The state object of a kind; none (with a critical log line) for an unknown kind.</summary>
    public static UIState? CreateState(UIState.State state)
    {
        switch (state)
        {
            case UIState.State.Startup: return new StartupUIState();
            case UIState.State.Main: return new MainUIState();
            case UIState.State.Game: return new GameUIState();
            case UIState.State.Game_FUE: return new GameFUEUIState();
            case UIState.State.EnteringGame: return new EnteringGameUIState();
            case UIState.State.Hangar: return new HangarUIState();
            case UIState.State.Store: return new StoreUIState();
            case UIState.State.Missions: return new MissionsUIState();
            default:
                GameDebug.Critical("Could not find UIState {0}", state);
                return null;
        }
    }
}
