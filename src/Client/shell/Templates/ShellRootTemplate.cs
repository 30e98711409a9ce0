using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// The shell's part of the start-up scene: the "UIManager" node holding the hidden loading screen
/// "LoadingUI" and start-up view "StartupUI", and the "PopUpManager" node with the standard popup window.
/// Both survive scene loads.
/// </summary>
public static class ShellRootTemplate
{
    public static void Build(Scene scene, string productName)
    {
        var ui = new Node("UIManager");
        ui.AddComponent<UIManager>();
        BuildLoadingScreen().SetParent(ui);
        BuildStartupView(productName).SetParent(ui);
        scene.AddRoot(ui);

        var popups = new Node("PopUpManager");
        popups.AddComponent<PopUpManager>().DefaultPopupWindowBlueprint = PopupWindowTemplate.Build();
        scene.AddRoot(popups);
    }

    /// <summary>A backdrop over the screens that also keeps the pointer from them while a screen loads.</summary>
    public static Node BuildLoadingScreen()
    {
        var root = UIBuilder.Canvas("LoadingUI", UITheme.LoadingSortOrder);
        UIBuilder.Make("Backdrop", root).Stretch().Image(UITheme.Backdrop);
        var track = UIBuilder.Make("Track", root).At(new Vector2(0.5f, 0.5f), new Vector2(220f, 10f));
        track.Image(UITheme.WindowEdge, UITheme.ButtonSprite, raycastTarget: false);
        root.SetActive(false);
        return root;
    }

    public static Node BuildStartupView(string productName)
    {
        var view = UIBuilder.Make("StartupUI").Stretch();
        view.AddComponent<StartupUI>();
        var canvas = UIBuilder.Canvas("Canvas", UITheme.StartupSortOrder, view);
        UIBuilder.Make("Background", canvas).Stretch().Image(new Color(0.07f, 0.09f, 0.13f));
        var logo = UIBuilder.Make("LogoSplash", canvas).At(new Vector2(0.5f, 0.45f), new Vector2(900f, 90f));
        logo.Label(productName, 64f, UITheme.Title, TextAnchor.MiddleCenter, bold: true);
        logo.SetActive(false);
        UIBuilder.Make("ErrorDialog", canvas).Stretch().SetActive(false);
        view.SetActive(false);
        return view;
    }
}
