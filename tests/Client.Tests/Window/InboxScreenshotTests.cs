/*
 * Starts the client in a real window against a local server, opens the main menu's chat panel and
 * checks that a screenshot shows message rows. Four messages of different kinds are published
 * locally, and 120 frames pass before the capture. Only the amount of light area is checked, not
 * the text or the kind of each row.
 */
using CardClient.LocalServer;
using CardClient.Rules;
using CardClient.Social;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The inbox in the main menu's chat panel, in a real window: a gift, a challenge counting down, a finished mission and a news row.</summary>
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
        using var window = WindowMatch.Boot(server, data, 1);
        var run = new WindowMatch(window, Limit);
        run.Press("UIManager/MainUI(Clone)/Canvas/MainMenu/ChatButton", () =>
        {
            var inbox = MessagesManager.Instance!;
            inbox.PublishLocalMessage("NEWS", JsonMapper.Write(new LinkedMessage { Title = "Welcome to Korvalis", Description = "Press here for the latest news!", WebURL = "http://127.0.0.1/news/" }));
            // The countdown starts from the moment of publishing, so its 25 seconds must outlast
            // the frames run before the capture.
            inbox.PublishLocalMessage("challenge", JsonMapper.Write(new ChallengeManager.ChallengeInfo { profileId = "1234", name = "Vex", timeoutSeconds = 25f, initTime = ChallengeManager.RealTimeNow }));
            inbox.PublishLocalMessage("PVE_MISSION", JsonMapper.Write(new CardClient.PvE.PVEMissionResultMessage { Title = "Mission Completed", Description = "Patrol" }));
            inbox.PublishLocalMessage("GUILD_GIFT", JsonMapper.Write(new GuildGiftMessage { Title = "Guild Gift", Description = "You've received 3 gifts from your guild!" }));
        });
        run.Frames(120);

        // The variable redirects the picture to a chosen folder; without it the picture goes into
        // this run's own data folder.
        var shot = Path.Combine(Environment.GetEnvironmentVariable("CARDCLIENT_INBOX_SHOT") ?? data, "inbox.png");
        window.Renderer.CaptureNextFrame(shot);
        // The capture is only requested above, so frames have to run before the file can be read.
        run.Frames(2);
        ClientBoot.Stop();

        var image = RL.LoadImage(shot);
        // The searched area is 560 by 300, or 168000 pixels, so the rows must lighten about 6% of
        // it.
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
