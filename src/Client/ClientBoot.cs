using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Net;

namespace CardClient;

/// <summary>Puts the client's first scene into a fresh engine runtime, and takes it down at quit.</summary>
public static class ClientBoot
{
    public const string FirstSceneName = "Startup";

    /// <summary>The start-up scene in the client's shipped resources: it must show before any bundle is known.</summary>
    public const string StartupScene = "Scenes/Startup";

    /// <summary>The first match as a fresh install plays it, whatever the device's flag.</summary>
    public const string FirstMatchScreen = "fue";

    /// <summary>The sample screens <c>--screen</c> can show.</summary>
    public static readonly IReadOnlyList<string> SampleScreens = new[] { "popup", "login", "widgets", "fx-sample", "fx-effects", Battle.CardsScreen.ScreenName, MainScreenSample.SignInScreen, MainScreenSample.MainScreen, "hangar", MainScreenSample.DropshipsScreen, MainScreenSample.DeckEditorScreen, MainScreenSample.BoosterScreen, MainScreenSample.CardDetailScreen, "store", "missions", MissionScreenSample.BriefScreen, MissionScreenSample.ResultsScreen, MainScreenSample.VersusScreen, Battle.BattleScreen.ScreenName, Battle.CombatScreen.ScreenName, Battle.CombatScreen.DeathScreenName, Battle.CombatScreen.CommanderScreenName, "mulligan", "discard", "zoom", "endofmatch", Debug.DebugScreens.MenuScreen, Debug.DebugScreens.LogViewerScreen, FirstMatchScreen }
        .Concat(SocialScreenSample.Names).ToList();

    /// <summary>The first scene; with <paramref name="debugMenu"/> the developer menu's scene beside it.</summary>
    /// <param name="localServer">The local server beside the client: the game's first request to the server
    /// waits while it is still starting, the start-up screen does not.</param>
    public static Scene Start(EngineRuntime runtime, string? screen = null, ILocalServerGate? localServer = null, bool debugMenu = false)
    {
        var scene = StartScene(runtime, screen, localServer);
        if (Debug.DebugScreens.Handles(screen))
            Debug.DebugScreens.Show(runtime, screen);
        else if (debugMenu)
            Debug.DebugMenuScene.Load(runtime);
        return scene;
    }

    private static Scene StartScene(EngineRuntime runtime, string? screen, ILocalServerGate? localServer)
    {
        // The REST operations' base-address keys resolve through the table the server-address file fills.
        runtime.RestAddresses = BaseAddresses.Rest;
        if (screen is null && runtime.Resources.Assets.Load<SceneAsset>(StartupScene) is { } startup)
            return StartGame(runtime, startup, localServer);
        if (screen == FirstMatchScreen && runtime.Resources.Assets.Load<SceneAsset>(StartupScene) is { } fresh)
        {
            Shell.FirstMatchFlag.Clear(runtime.Store);
            var started = StartGame(runtime, fresh, localServer);
            FirstMatchSample.Add(runtime.World, started);
            return started;
        }
        if (MainScreenSample.Handles(screen)
            && runtime.Resources.Assets.Load<SceneAsset>(StartupScene) is { } road)
        {
            // The samples of the main screens start on a device that has played the first match.
            Shell.FirstMatchFlag.Set(runtime.Store);
            var started = StartGame(runtime, road, localServer);
            MainScreenSample.Show(runtime, screen);
            return started;
        }
        if (SocialScreenSample.Handles(screen)
            && runtime.Resources.Assets.Load<SceneAsset>(StartupScene) is { } social)
        {
            Shell.FirstMatchFlag.Set(runtime.Store);
            var started = StartGame(runtime, social, localServer);
            MainScreenSample.Show(runtime, MainScreenSample.MainScreen);
            SocialScreenSample.Show(runtime, screen);
            return started;
        }
        if (screen is null)
            PlatformLog.Error($"The start-up scene {StartupScene} is missing from the resources: only the boot screen shows", "Client");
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
            else if (screen is not null && Battle.MatchDialogScreens.Names.Contains(screen))
                Battle.MatchDialogScreens.Show(scene, screen);
            else if (screen == Battle.BattleScreen.ScreenName || screen == Debug.DebugScreens.MenuScreen)
                Battle.BattleScreen.Show(scene);
            else if (Battle.CombatScreen.ScreenNames.Contains(screen))
                Battle.CombatScreen.Show(scene, screen!);
        });
    }

    /// <summary>The game itself: every seam filled, then the start-up scene, whose shell enters the start-up screen.</summary>
    private static Scene StartGame(EngineRuntime runtime, SceneAsset startup, ILocalServerGate? localServer)
    {
        ClientWiring.Connect(localServer);
        var scene = startup.Load(runtime.World, SceneLoadMode.Single);
        ClientWiring.ConnectScene();
        return scene;
    }

    /// <summary>
    /// The end of the run: the chat session ends (before the local server and its chat server are let go,
    /// which would end it as a lost connection), and every loaded bundle goes, with what was taken from it.
    /// </summary>
    public static void Stop()
    {
        Social.ChatManager.Instance?.Disconnect();
        if (GameShell.Instance is not null)
            AssetManager.Instance.Teardown();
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
