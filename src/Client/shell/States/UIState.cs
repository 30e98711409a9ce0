namespace CardClient.Shell;

/// <summary>
/// Base of the screen states. A state loads what it shows (<see cref="Load"/>, then
/// <see cref="LoadUpdate"/> each frame until it calls <see cref="Loaded"/>), starts, runs
/// (<see cref="Update"/>) while current, and unloads (<see cref="Unload"/> until it calls
/// <see cref="Unloaded"/>). A transition state is shown over the others. The state manager sets the
/// three callbacks; each step writes its log line.
/// </summary>
public class UIState
{
    public enum State
    {
        None = 0,
        Startup = 1,
        Main = 2,
        Game = 3,
        Game_FUE = 4,
        EnteringGame = 5,
        Hangar = 6,
        Store = 7,
        Missions = 8,
    }

    /// <summary>Notices passed to states.</summary>
    public enum Event
    {
        Ready = 0,
    }

    public Action<UIState>? OnLoaded;
    public Action<UIState>? OnUnloaded;
    public Action<UIState>? OnCompleted;

    public bool IsLoading { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsUnloading { get; private set; }
    public bool IsUnloaded { get; private set; }
    public bool IsComplete { get; private set; }

    public virtual State StateType => State.None;

    public virtual bool IsTransition => false;

    /// <summary>Starts the loads; a state calls the base first.</summary>
    public virtual void Load()
    {
        GameDebug.Log("UI State Loading: {0}", StateType);
        IsLoading = true;
    }

    /// <summary>The per-frame step while loading.</summary>
    public virtual void LoadUpdate()
    {
    }

    /// <summary>Starts releasing what was loaded; a state calls the base first.</summary>
    public virtual void Unload()
    {
        GameDebug.Log("UI State Unloading: {0}", StateType);
        IsUnloading = true;
    }

    /// <summary>Runs when the state becomes active.</summary>
    public virtual void Start() => GameDebug.Log("UI State Starting: {0}", StateType);

    /// <summary>The per-frame step when not loading.</summary>
    public virtual void Update()
    {
    }

    public virtual void Notify(Event e)
    {
    }

    protected void Loaded()
    {
        GameDebug.Log("UI State Loaded: {0}", StateType);
        IsLoaded = true;
        OnLoaded?.Invoke(this);
    }

    protected void Unloaded()
    {
        GameDebug.Log("UI State Unloaded: {0}", StateType);
        IsUnloaded = true;
        OnUnloaded?.Invoke(this);
    }

    /// <summary>Called from <see cref="Start"/> by a screen that came up with nothing to show: back to the main menu rather than a blank screen.</summary>
    protected void LeaveEmptyScreen()
    {
        GameDebug.Error("UI State {0} has nothing to show: back to the main menu", StateType);
        UIStateManager.Instance.SetState(State.Main);
    }

    protected void Completed()
    {
        GameDebug.Log("UI State Completed: {0}", StateType);
        IsComplete = true;
        OnCompleted?.Invoke(this);
    }
}
