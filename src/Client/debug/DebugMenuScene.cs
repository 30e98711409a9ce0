using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Debug;

/// <summary>
/// The scene that carries the developer menu: the canvas "PopupCanvas", the menu and its viewers. Only a
/// run with "--debug-menu" (or a development build) loads it; nothing else makes a menu.
/// </summary>
public static class DebugMenuScene
{
    public const string SceneResource = "Scenes/DebugMenu";

    /// <summary>Loads the scene beside the ones loaded; the menu then keeps itself across later loads.</summary>
    public static DebugMenuManager? Load(EngineRuntime runtime)
    {
        if (runtime.Resources.Assets.Load<SceneAsset>(SceneResource) is not { } asset)
        {
            PlatformLog.Error($"The debug menu's scene {SceneResource} is missing from the resources", "Debug");
            return null;
        }
        asset.Load(runtime.World, SceneLoadMode.Additive);
        return DebugMenuManager.Instance;
    }

    /// <summary>Loads the menu and shows it on a page.</summary>
    public static DebugMenuManager? Show(EngineRuntime runtime, string pageName)
    {
        if (Load(runtime) is not { } menu)
            return null;
        menu.ShouldBeVisible = true;
        menu.GoToPage(pageName);
        return menu;
    }
}
