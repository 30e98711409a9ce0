using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Shell;

/// <summary>
/// The popup queue: one popup at a time, further requests first in first out. Popups are children of the
/// manager's node, which survives scene loads. All queue state is class-wide; opening a popup needs the
/// registered manager (for its default window and as the parent). A dialog, or any forced popup, drops
/// every waiting request and replaces the shown one.
/// </summary>
public sealed class PopUpManager : SingletonComponent<PopUpManager>
{
    private const string NoManager = "No popup manager -- check startup flow!";

    /// <summary>The standard window, used by every request without a template of its own.</summary>
    public Node? DefaultPopupWindowBlueprint;

    private static readonly RunScoped<Node?> activePopup = new(() => null);
    private static readonly RunScoped<int> activePopupHandleId = new(() => -1);
    private static readonly RunScoped<List<GenericPopupWindow.PopupContext>> queuedContexts = new(() => new());

    protected override void OnCreate()
    {
        base.OnCreate();
        // A scene that sets no window of its own gets the standard one.
        DefaultPopupWindowBlueprint ??= PopupWindowTemplate.Build();
        World!.KeepAcrossLoads(Node);
        GameDebug.CriticalErrorPresenter = ShowCriticalError;
    }

    protected override void OnRemove()
    {
        if (GameDebug.CriticalErrorPresenter == ShowCriticalError)
            GameDebug.CriticalErrorPresenter = null;
    }

    private static void ShowCriticalError(string message) => ShowOk("Critical Error", message, null);

    public static int ShowOk(string title, string body, Action? onClick) =>
        Request(title, body, Text("Popup:OK"), onClick);

    public static int ShowPopup(string title, string body, Action? onClick, string buttonText) =>
        Request(title, body, Text(buttonText), onClick);

    /// <summary>"No" in slot 0, "Yes" in slot 1.</summary>
    public static int ShowYesNo(string title, string body, Action? onYesClick, Action? onNoClick) =>
        Request(title, body, Text("Popup:NO"), onNoClick, Text("Popup:YES"), onYesClick);

    /// <summary>The negative answer in slot 0, the positive one in slot 1.</summary>
    public static int ShowPopup(string title, string body, Action? onYesClick, Action? onNoClick, string firstButtonText, string nextButtonText) =>
        Request(title, body, Text(nextButtonText), onNoClick, Text(firstButtonText), onYesClick);

    /// <summary>"Yes" in slot 0, "No" in slot 1, "Cancel" in slot 2.</summary>
    public static int ShowYesNoCancel(string title, string body, Action? onYesClick, Action? onNoClick, Action? onCancelClick) =>
        Request(title, body, Text("Popup:YES"), onYesClick, Text("Popup:NO"), onNoClick, Text("Popup:CANCEL"), onCancelClick);

    public static int ShowPopupCancel(string title, string body, Action? onYesClick, Action? onNoClick, Action? onCancelClick,
        string firstButtonText, string nextButtonText) =>
        Request(title, body, Text(firstButtonText), onYesClick, Text(nextButtonText), onNoClick, Text("Popup:CANCEL"), onCancelClick);

    private static string Text(string key) => UIServices.UIText(key);

    private static int Request(string title, string body, string? text0, Action? action0, string? text1 = null, Action? action1 = null,
        string? text2 = null, Action? action2 = null)
    {
        if (Instance is null)
        {
            PlatformLog.Error(NoManager, "Popups");
            return -1;
        }
        return QueuePopup(new GenericPopupWindow.PopupContext(title, body, null, text0, action0, null, text1, action1, text2, action2));
    }

    /// <summary>Shows the request now when no popup is shown, else puts it at the end of the queue.</summary>
    public static int QueuePopup(GenericPopupWindow.PopupContext context)
    {
        if (Instance is null)
        {
            PlatformLog.Error(NoManager, "Popups");
            return -1;
        }
        var callerAction = context.PopupShownAction;
        context.PopupShownAction = shown =>
        {
            callerAction?.Invoke(shown);
            OnPopupShow(shown);
        };
        if (!HasActivePopup())
            OpenPopup(context);
        else
            queuedContexts.Value.Add(context);
        return context.HandleId;
    }

    /// <summary>Drops every waiting request, closes the shown popup and shows this one now.</summary>
    public static int ForceOpenPopup(GenericPopupWindow.PopupContext context)
    {
        if (Instance is null)
        {
            PlatformLog.Error(NoManager, "Popups");
            return -1;
        }
        ClearQueue();
        CloseActivePopup();
        OpenPopup(context);
        return context.HandleId;
    }

    /// <summary>Drops every waiting request; their actions never run.</summary>
    public static void ClearQueue() => queuedContexts.Value.Clear();

    /// <summary>Closes the shown popup, then shows the first waiting request.</summary>
    public static void CloseActivePopup()
    {
        if (HasActivePopup())
            EngineRuntime.Current.World.Destroy(activePopup.Value);
        if (activePopup.Value is not null)
        {
            activePopup.Value = null;
            activePopupHandleId.Value = -1;
        }
        if (queuedContexts.Value.Count > 0 && !HasActivePopup() && Instance is not null)
        {
            var next = queuedContexts.Value[0];
            queuedContexts.Value.RemoveAt(0);
            OpenPopup(next);
        }
    }

    /// <summary>Closes the popup with the handle when it is shown, else takes it out of the queue (its actions never run).</summary>
    public static void ClosePopup(int handle)
    {
        if (HasActivePopup() && activePopupHandleId.Value == handle)
        {
            CloseActivePopup();
            return;
        }
        var i = queuedContexts.Value.FindIndex(c => c.HandleId == handle);
        if (i >= 0)
            queuedContexts.Value.RemoveAt(i);
    }

    public static bool IsPopupRequestAlive(int handle) =>
        handle != -1 && ((HasActivePopup() && activePopupHandleId.Value == handle) || queuedContexts.Value.Exists(c => c.HandleId == handle));

    /// <summary>A popup is shown (one destroyed by someone else counts as none).</summary>
    public static bool HasActivePopup() => activePopup.Value.Alive();

    public static Node? GetActivePopup() => HasActivePopup() ? activePopup.Value : null;

    /// <summary>Requests waiting behind the shown popup.</summary>
    public static int QueuedCount => queuedContexts.Value.Count;

    private static void OpenPopup(GenericPopupWindow.PopupContext context)
    {
        var manager = Instance!;
        activePopup.Value = null;
        var blueprint = context.PopupBlueprint ?? manager.DefaultPopupWindowBlueprint;
        if (!blueprint.Alive())
        {
            PlatformLog.Error("The popup has no window template.", "Popups");
            return;
        }
        var popup = manager.World!.Instantiate(blueprint, manager.Node);
        activePopup.Value = popup;
        activePopupHandleId.Value = context.HandleId;
        popup.GetComponent<GenericPopupWindow>()?.SetupWithPopupContext(context);
    }

    private static void OnPopupShow(Node shown) => activePopup.Value = shown;
}
