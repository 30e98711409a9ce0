using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Shows one UI-mode screen at a time, made from the template of its mode's slot under the "UIManager"
/// node, and broadcasts error modals, UI events and game events to their listeners (in the order they
/// were added; a failing listener is logged and the others still run). Reached through
/// <see cref="singleton"/>; its node survives scene loads.
/// </summary>
public sealed class UIManager : Component
{
    private const int SlotCount = (int)UIMode.NumModes;

    public static UIManager? singleton;

    /// <summary>One screen template per <see cref="UIMode"/>.</summary>
    public Node?[] modeBlueprints = new Node?[SlotCount];

    private readonly List<Action<ErrorModalType>> errorModalListeners = new();
    private readonly List<Action<UIEvent, object?>> uiEventListeners = new();
    private readonly List<Action<object>> uiGameEventListeners = new();
    private Node? currentUI;
    private UIMode currentMode = UIMode.NumModes;

    /// <summary>The screen shown now, or null.</summary>
    public static Node? CurrentUI => singleton?.currentUI.Alive() == true ? singleton.currentUI : null;

    protected override void OnCreate()
    {
        if (singleton is null)
            SingletonRegistry.Track(static () => singleton = null);
        singleton = this;
        World!.KeepAcrossLoads(Node);
    }

    protected override void OnRemove()
    {
        if (ReferenceEquals(singleton, this))
            singleton = null;
    }

    public static UIMode CurrentMode() => singleton?.currentMode ?? UIMode.NumModes;

    public static void SwitchMode(UIMode mode) => singleton?.Switch(mode, null);

    /// <summary>Switches to the mode with the given template instead of the stored one (developer use).</summary>
    public static void TestSwitchMode(UIMode mode, Node? template) => singleton?.Switch(mode, template);

    private void Switch(UIMode mode, Node? template)
    {
        if (mode == currentMode)
            return;
        if (currentUI.Alive())
            World!.Destroy(currentUI);
        currentUI = null;
        template ??= mode is >= 0 and < UIMode.NumModes ? modeBlueprints[(int)mode] : null;
        if (template.Alive())
            currentUI = World!.Instantiate(template, Node);
        else
            mode = UIMode.NumModes;
        currentMode = mode;
    }

    /// <summary>Puts each template named after a mode into that mode's slot; other names are skipped.</summary>
    public static void AssignUIModes(IEnumerable<object>? templates)
    {
        if (singleton is null || templates is null)
            return;
        foreach (var t in templates)
        {
            // Exact enumerator names only: no numbers, no other case, no lists.
            if (t is not Node template || !Array.Exists(Enum.GetNames<UIMode>(), n => n == template.Name))
                continue;
            var mode = Enum.Parse<UIMode>(template.Name);
            if (mode != UIMode.NumModes)
                singleton.modeBlueprints[(int)mode] = template;
        }
    }

    /// <summary>Destroys the shown screen, shows none and empties every slot.</summary>
    public static void ClearUIModes()
    {
        if (singleton is null)
            return;
        singleton.Switch(UIMode.NumModes, null);
        Array.Clear(singleton.modeBlueprints);
    }

    public static void AddErrorModalCallback(Action<ErrorModalType> listener)
    {
        if (singleton is null)
        {
            GameDebug.Warning("No UIManager: the error modal listener is not added");
            return;
        }
        singleton.errorModalListeners.Add(listener);
    }

    public static void RemoveErrorModalCallback(Action<ErrorModalType> listener) => singleton?.errorModalListeners.Remove(listener);

    /// <summary>Every error-modal listener (each live view) reacts to the kind.</summary>
    public static void ShowErrorModal(ErrorModalType kind)
    {
        if (singleton is not null)
            CallEach(singleton.errorModalListeners, l => l(kind));
    }

    public static void AddUIEventCallback(Action<UIEvent, object?> listener) => singleton?.uiEventListeners.Add(listener);

    public static void RemoveUIEventCallback(Action<UIEvent, object?> listener) => singleton?.uiEventListeners.Remove(listener);

    public static void TriggerUIEvent(UIEvent e, object? payload)
    {
        if (singleton is not null)
            CallEach(singleton.uiEventListeners, l => l(e, payload));
    }

    /// <summary>The reaction to HTTP 401: the account is signed out, then the UI hears of it.</summary>
    public static void UnauthorizedError()
    {
        UIServices.SignOut?.Invoke();
        TriggerUIEvent(UIEvent.UnauthorizedAccess, null);
    }

    public static void AddUIGameEventCallback(Action<object> listener) => singleton?.uiGameEventListeners.Add(listener);

    public static void RemoveUIGameEventCallback(Action<object> listener) => singleton?.uiGameEventListeners.Remove(listener);

    /// <summary>Passes a game event (applied by the match) to the battle screen and the first-match script.</summary>
    public static void TriggerUIGameEvent(object gameEvent)
    {
        if (singleton is not null)
            CallEach(singleton.uiGameEventListeners, l => l(gameEvent));
    }

    private static void CallEach<T>(List<T> listeners, Action<T> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                GameDebug.Error("A UIManager listener failed: {0}", e);
            }
        }
    }
}
