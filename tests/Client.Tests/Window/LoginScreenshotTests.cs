/*
 * Checks a screenshot of the login window against rectangles measured beforehand. The screen is
 * first laid out headless to find where its title, field and buttons lie, then the run is reset
 * and the same screen is drawn in a real window. Labels are proved by counting light pixels inside
 * their rectangles, the field and backdrop by single pixels.
 */
using CardClient.Engine.Drawing;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The login window drawn in a real window: its title, field and button are where their rectangles say.</summary>
public sealed class LoginScreenshotTests : ClientTest
{
    private const string Panel = AccountSdkTest.PanelPath;
    private const string Screen = AccountSdkTest.ContentPath + "/" + PellixTemplates.LoginScreenName + "(Clone)";

    private static Dictionary<string, RectF> LayOut()
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        // Must equal the size Screenshots.Check passes to the window, or the rectangles would
        // point at the wrong pixels.
        host.Renderer.Width = 1280;
        host.Renderer.Height = 720;
        ClientBoot.Start(host.Runtime, "login");
        host.RunFrames(2);
        var reader = new UIReader(host);
        // Stops a wrong path or screen here, before a window is opened.
        Assert.Equal("Log in", reader.Text(Panel + "/Title"));
        return new Dictionary<string, RectF>
        {
            ["title"] = reader.Rect(Panel + "/Title"),
            ["field"] = reader.Rect(Screen + "/EmailInput"),
            ["continue"] = reader.Rect(Screen + "/ContinueButton"),
            ["close"] = reader.Rect(Panel + "/CloseButton"),
        };
    }

    [SkippableFact]
    public void The_login_screenshot_shows_the_title_the_address_field_and_the_buttons()
    {
        Skip.If(!Screenshots.HasDisplay, "no display");
        var rects = LayOut();
        RunReset.ResetForNewRun();

        Screenshots.Check("login", image =>
        {
            Assert.True(Screenshots.LightPixels(image, rects["title"], 450) > 150, "the title is drawn");
            Assert.True(Screenshots.LightPixels(image, rects["close"], 450) > 30, "the close button has its label");
            Assert.True(Screenshots.LightPixels(image, rects["continue"], 450) > 30, "the continue button has its label");
            // Compares a pixel 20 inside the field's right edge with one 12 outside it at the same
            // height; the inner sum must be lower by more than 20.
            var field = rects["field"];
            var inside = RL.GetImageColor(image, (int)field.Right - 20, (int)field.Center.Y);
            var around = RL.GetImageColor(image, (int)field.Right + 12, (int)field.Center.Y);
            Assert.True(inside.R + inside.G + inside.B + 20 < around.R + around.G + around.B, "the field is darker than the window");
            // A point near the screen's corner stands for the backdrop; a sum below 60 means under
            // 20 per channel on average.
            var dimmed = RL.GetImageColor(image, 20, 20);
            Assert.True(dimmed.R + dimmed.G + dimmed.B < 60, "the screen behind is dimmed");
        });
    }
}
