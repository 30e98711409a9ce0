/*
 * Drives the start-up view's loading bar by hand in a booted shell, and checks a few rules beside
 * it: the chat reconnect delay and what an account service result does to the sign-in state. The
 * constructor boots the client against a closed port, so each test begins with the view still up.
 * The account tests then feed results straight to a listener and read the static fields of
 * AccountManager, which is where the listener leaves its outcome.
 */
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Social;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Shell.App;

/// <summary>The start-up view's loading bar, and the small rules of the links the shell is given.</summary>
public sealed class StartupViewTests : ShellRoadTest
{
    private const string Bar = "UIManager/StartupUI/Canvas/LoadingBar";

    public StartupViewTests()
    {
        // Nothing answers: the view stays up while its bar is driven by hand.
        PointAddressesAt($"http://127.0.0.1:{ClosedPort()}/");
        // The address has to be set before this call, or the boot would use whatever address was
        // there before.
        Boot();
        Host.RunFrames(2);
    }

    private StartupUI View => Reader.Get("UIManager/StartupUI").GetComponent<StartupUI>()!;

    /// <summary>
    /// Both ends count as inside: 0.1 and 0.95 show the bar, while 0.05 and 0.96 hide it and put
    /// its value back to 0 instead of keeping the fraction.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false, 0f)]
    [InlineData(0.05f, false, 0f)]
    [InlineData(0.1f, true, 0.1f)]
    [InlineData(0.4f, true, 0.4f)]
    [InlineData(0.95f, true, 0.95f)]
    [InlineData(0.96f, false, 0f)]
    [InlineData(1.5f, false, 0f)]
    public void The_bar_shows_only_between_a_tenth_and_ninety_five_hundredths(float fraction, bool shown, float value)
    {
        View.UpdateProgress(fraction);

        Assert.Equal(shown, Reader.IsShown(Bar));
        Assert.Equal(value, View.startupLoadingBar!.Value);
    }

    [Fact]
    public void The_shown_percentage_springs_to_the_value_and_reaches_it()
    {
        View.UpdateProgress(0.5f);
        var seen = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            // The same fraction is given again after each frame, so the text read next belongs to
            // a value that no longer changes.
            View.UpdateProgress(0.5f);
            seen.Add(Reader.Text(Bar + "/Percentage")!);
        }

        Assert.Equal("50%", seen[^1]);
        Assert.Equal(50f, Reader.Get(Bar + "/Track").GetComponent<Slider>()!.Value);
        // The list must equal its own sorted copy, so the percentage never drops on its way up.
        // The texts are compared as numbers because "10%" sorts before "5%" as text.
        Assert.Equal(seen.Select(t => int.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).Order(), seen.Select(t => int.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The delay doubles with each failure: 0 gives 1 second, 1 gives 2, 3 gives 8. Six failures
    /// would give 64, so the limit of 60 applies from there on.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(3, 8f)]
    [InlineData(6, 60f)]
    [InlineData(40, 60f)]
    public void Chat_waits_longer_after_each_failed_connection_up_to_a_minute(int failuresInRow, float seconds)
    {
        Assert.Equal(seconds, ChatManager.ReconnectDelay(failuresInRow));
    }

    [Fact]
    public void The_user_information_keeps_the_member_number_and_token_as_a_publisher_sign_in()
    {
        var listener = new ShellAccountServiceListener();
        var json = new JObject { ["errorCode"] = 0, ["result"] = new JObject { ["ovsn"] = "4711", ["ovToken"] = "tok-\"1\"" } };

        listener.OnResult(new OvResult(OvRequestTypeTag.OvRequestTypeGetUserInfo, 0, json));

        Assert.Equal("4711", AccountManager.loginInfo!.authID);
        Assert.Equal("tok-\"1\"", AccountManager.loginInfo.pass);
        Assert.Equal(AccountAccessType.PELLIX, AccountManager.loginInfo.type);
        Assert.True(AccountManager._gsConnected);
    }

    [Fact]
    public void A_failed_result_that_is_no_authentication_crash_changes_nothing()
    {
        var listener = new ShellAccountServiceListener();
        var before = AccountManager.loginInfo?.authID;

        listener.OnResult(new OvResult(OvRequestTypeTag.OvRequestTypeGetUserInfo, 42, new JObject { ["errorCode"] = 42 }));
        // The second result carries no JSON at all, so the listener must cope with null as well as
        // with an error code.
        listener.OnResult(new OvResult(OvRequestTypeTag.OvRequestTypeLogin, 42, null));

        Assert.Equal(before, AccountManager.loginInfo?.authID);
        Assert.False(AccountManager._gsConnected);
        Assert.NotEqual("Server Mantenance", PopupTitle);
    }
}
