using CardClient.Engine;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Net;

namespace CardClient;

/// <summary>Puts the client's first scene into a fresh engine runtime.</summary>
public static class ClientBoot
{
    public const string FirstSceneName = "Startup";

    /// <summary>The sample screens <c>--screen</c> can show.</summary>
    public static readonly IReadOnlyList<string> SampleScreens = new[] { "popup", "login", "widgets", "fx-sample", "fx-effects", Battle.CardsScreen.ScreenName };

    public static Scene Start(EngineRuntime runtime, string? screen = null)
    {
        // The REST operations' base-address keys resolve through the table the server-address file fills.
        runtime.RestAddresses = BaseAddresses.Rest;
        return runtime.World.LoadScene(FirstSceneName, scene =>
        {
            var boot = scene.CreateNode("Boot").AddComponent<BootScreen>();
            boot.Caption = $"{ClientProgram.WindowTitle} {runtime.Device.AppVersion}";
            if (screen == "popup")
                ShowSamplePopup(scene);
            else if (screen == "login")
                OvAccount.Instance.OpenUi(PellixScreen.Login);
            else if (screen == "widgets")
                runtime.World.Instantiate(WidgetsScreenTemplate.Build(), scene: scene);
            else if (screen == "fx-sample")
                Fx.FxSampleScreen.Show(scene);
            else if (screen == "fx-effects")
                Fx.FxEffectsScreen.Show(scene);
            else if (screen == Battle.CardsScreen.ScreenName)
                Battle.CardsScreen.Show(scene);
        });
    }

    /// <summary>A popup with a title, a body and two buttons over the boot screen, as the shell draws it.</summary>
    private static void ShowSamplePopup(Scene scene)
    {
        ShellRootTemplate.Build(scene, ClientProgram.WindowTitle);
        PopUpManager.QueuePopup(new GenericPopupWindow.PopupContext(
            "Sample Popup",
            "This window shows a title, a body text that wraps over more than one line, and two buttons.",
            null, "No", null, null, "Yes", null));
    }
}
