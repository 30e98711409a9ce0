using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Shell;

/// <summary>
/// Base of the dialogs opened from templates through the popup queue. A dialog type's template is loaded
/// once (by asset name) and kept under the run-time type of the dialog component it carries; opening a
/// dialog forces it open, which drops every waiting popup and closes the shown one.
/// </summary>
public class PopupDialogUI : Component
{
    private static readonly RunScoped<Dictionary<Type, Node>> blueprints = new(() => new());
    private static readonly RunScoped<HashSet<Type>> loading = new(() => new());

    /// <summary>Starts loading the template of a dialog type, unless it is held or already on its way.</summary>
    public static void LoadBlueprint(Type type, string assetName)
    {
        if (blueprints.Value.ContainsKey(type) || !loading.Value.Add(type))
            return;
        UIServices.Content.LoadAsset(assetName, asset =>
        {
            loading.Value.Remove(type);
            OnDialogLoaded(asset, assetName);
        });
    }

    private static void OnDialogLoaded(object? asset, string assetName)
    {
        var dialog = (asset as Node)?.GetComponent<PopupDialogUI>();
        if (asset is not Node template || dialog is null)
        {
            PlatformLog.Error("Failed to load PopupDialogUI", "Popups");
            UIServices.Content.UnloadAsset(assetName, null);
            return;
        }
        // A second template for a type already held is given back; the first one stays.
        if (!blueprints.Value.TryAdd(dialog.GetType(), template))
            UIServices.Content.UnloadAsset(assetName, null);
    }

    public static bool IsBlueprintLoaded(Type type) => blueprints.Value.ContainsKey(type);

    public static void OpenDialog(Type type)
    {
        if (blueprints.Value.TryGetValue(type, out var template))
            OpenBlueprint(template);
        else
            PlatformLog.Error($"{type.Name} Blueprint is not loaded. Did you call LoadBlueprint for {type.Name}?", "Popups");
    }

    public static void OpenBlueprint(Node? template)
    {
        if (template.Alive())
            PopUpManager.ForceOpenPopup(new GenericPopupWindow.PopupContext(template));
    }

    /// <summary>Closes the dialog: as the popup shown (the next waiting one follows), or, when another popup has taken its place, on its own.</summary>
    public void Close()
    {
        if (PopUpManager.GetActivePopup() == Node)
            PopUpManager.CloseActivePopup();
        else if (!IsDestroyed)
            World?.Destroy(Node);
    }

    protected override void OnRemove() => StopAllRoutines();
}
