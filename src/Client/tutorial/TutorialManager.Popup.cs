using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Tutorial;

// The window the tutorial scripts' popups are shown in, loaded once per run.
public sealed partial class TutorialManager
{
    public const string DefaultPopupBlueprint = "TutorialPopupWindow";

    /// <summary>The asset name of the tutorial popup window.</summary>
    public string PopupBlueprint = DefaultPopupBlueprint;

    private static readonly RunScoped<GenericPopupWindow?> popupWindow = new(() => null);

    /// <summary>The tutorial popup window's template; none until it has loaded (or when it has no popup window).</summary>
    public static GenericPopupWindow? TutorialPopupWindow => popupWindow.Value;

    /// <summary>Loads the tutorial popup window, once.</summary>
    public void Init()
    {
        if (TutorialPopupWindow is not null || AssetManager.Instance is not { } assets)
            return;
        assets.LoadAsset(PopupBlueprint, 0, OnPopupBlueprintLoaded);
    }

    public void OnPopupBlueprintLoaded(Asset? asset)
    {
        if ((asset as Template)?.Root.GetComponent<GenericPopupWindow>() is { } window)
            popupWindow.Value = window;
        else
            GameDebug.Error("The tutorial popup window '{0}' did not load as a popup window: the tutorials' popups use the standard one", PopupBlueprint);
    }
}
