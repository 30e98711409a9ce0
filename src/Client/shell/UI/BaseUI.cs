using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Base of the screen views. A view listens for error modals from its first frame: on one it hides its
/// panels and shows the "Error" popup of the kind. The view that began last is <see cref="ActiveUI"/>.
/// </summary>
public class BaseUI : Component
{
    private static readonly RunScoped<BaseUI?> activeUI = new(() => null);

    /// <summary>Child path of the view's own error dialog, hidden when the view begins.</summary>
    public string errorModalName = "Canvas/ErrorDialog";

    public Node? errorModal;

    /// <summary>Set when this view has shown an error popup; derived views read and clear it.</summary>
    protected bool hasError;

    public static BaseUI? ActiveUI
    {
        get => activeUI.Value.Alive() ? activeUI.Value : null;
        set => activeUI.Value = value;
    }

    /// <summary>The active view as the asked type, or null (with a warning) when it is another or none.</summary>
    public static T? Get<T>() where T : BaseUI
    {
        if (ActiveUI is T view)
            return view;
        GameDebug.Warning("Failed to get ActiveUI of Type {0}, found {1}", typeof(T).Name, ActiveUI?.GetType().Name ?? "[Null]");
        return null;
    }

    protected override void OnBegin()
    {
        UIManager.AddErrorModalCallback(ShowErrorModal);
        errorModal = Node.FindChild(errorModalName);
        errorModal?.SetActive(false);
        ActiveUI = this;
    }

    protected override void OnRemove()
    {
        UIManager.RemoveErrorModalCallback(ShowErrorModal);
        if (ReferenceEquals(activeUI.Value, this))
            activeUI.Value = null;
        if (HoldsPieces)
            UIServices.DestroyAllTokens?.Invoke();
    }

    /// <summary>Whether the card pieces go with this view; a view that never shows any leaves those of the screen after it.</summary>
    protected virtual bool HoldsPieces => true;

    /// <summary>Hides the view's panels; views that have panels override it.</summary>
    public virtual void HideUI()
    {
    }

    public void ShowErrorModal(ErrorModalType kind)
    {
        HideUI();
        PopUpManager.ShowOk("Error", UIServices.ErrorText(kind), null);
        hasError = true;
    }
}
