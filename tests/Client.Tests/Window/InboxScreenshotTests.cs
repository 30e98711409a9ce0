using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The inbox in the main menu's chat panel, in a real window: a gift, a challenge counting down and a news row.</summary>
public sealed class InboxScreenshotTests : ClientTest
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    [SkippableFact]
    public void The_inbox_rows_show_in_the_chat_panel_of_the_window()
    {
        Skip.If(!Screenshots.HasDisplay, "no display");
        var data = Path.Combine(Path.GetTempPath(), "cardclient-inbox-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var server = LocalGameServer.StartAsync().GetAwaiter().GetResult();
        using var window = new WindowHost("CardClient", 1280, 720, data, 1);
        window.Runtime.Resources = LocalServerPlayer.Resources(server, Path.Combine(data, "Resources"));
        LocalServerPlayer.WriteAddresses(data, server.BaseAddress);
        LocalServerPlayer.SignIn(server, "Ilsa");
        CardClient.Menu.MainMenuUI.IntroPlayed = true;
        ServerInterfaceSource.Real().StreamingAssetsFolder = data;
        ClientBoot.Start(window.Runtime);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        void Step() => window.Runtime.Step(WindowHost.CaptureFrameTime, WindowHost.CaptureFrameTime, draw: true);
        void Until(Func<bool> condition, string what)
        {
            while (!condition())
            {
                Assert.True(watch.Elapsed < Limit, "timed out waiting for " + what);
                Step();
            }
        }

        const string chat = "UIManager/MainUI(Clone)/Canvas/MainMenu/ChatButton";
        Until(() => UIStateManager.Instance.CurrentState is MainUIState { IsLoaded: true } && window.Runtime.World.FindByPath(chat) is { ActiveInHierarchy: true }, "the main menu");
        var inbox = MessagesManager.Instance!;
        inbox.PublishLocalMessage("NEWS", JsonMapper.Write(new LinkedMessage { Title = "Welcome to Korvalis", Description = "Press here for the latest news!", WebURL = "http://127.0.0.1/news/" }));
        inbox.PublishLocalMessage("challenge", JsonMapper.Write(new ChallengeManager.ChallengeInfo { profileId = "1234", name = "Vex", timeoutSeconds = 25f, initTime = ChallengeManager.RealTimeNow }));
        inbox.PublishLocalMessage("GUILD_GIFT", JsonMapper.Write(new GuildGiftMessage { Title = "Guild Gift", Description = "You've received 3 gifts from your guild!" }));
        window.Runtime.World.FindByPath(chat)!.GetComponent<Button>()!.Press();
        for (var i = 0; i < 120; i++)
            Step();

        var shot = Path.Combine(Environment.GetEnvironmentVariable("CARDCLIENT_INBOX_SHOT") ?? data, "inbox.png");
        window.Renderer.CaptureNextFrame(shot);
        Step();
        Step();
        ClientBoot.Stop();

        var image = RL.LoadImage(shot);
        try
        {
            // The rows' light backing over the panel's dark list.
            Assert.True(Screenshots.LightPixels(image, new CardClient.Engine.Drawing.RectF(660, 200, 560, 300), 180) > 10000, shot + " shows no rows");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
