/*
 * Drives the account SDK's debug page through the real menu and reads what it shows in Demo.msg.
 * The constructor copies the menu's resources next to the test's settings, loads the menu scene
 * and runs a frame before the driver is made. Opening the page starts the service entry, whose
 * answer arrives some frames later, so tests that read a result wait for msg to fill. Two tests
 * skip the service for the result they study and hand it straight to OnResult.
 */
using CardClient.Debug;
using CardClient.Net.AccountSdk;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Debug;

/// <summary>The account SDK's test page against the local account service.</summary>
public sealed class AccountSdkPageTests : AccountSdkTest
{
    private readonly MenuDriver _driver;

    public AccountSdkPageTests()
    {
        // The menu's own resources beside the account settings the test writes.
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Files keep their path relative to the shipped folder, so the menu finds them under the
        // same resource names.
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "DebugMenu")).Append(Path.Combine(shipped, "Scenes", "DebugMenu.scene")))
            Resources.Write(Path.GetRelativePath(shipped, file), File.ReadAllText(file));
        DebugMenuScene.Load(Host.Runtime);
        Host.RunFrames(1);
        _driver = new MenuDriver(Host);
    }

    private static OvraSdkDemo Demo => OvraSdkDemo.Instance!;

    [Fact]
    public void Its_first_showing_enters_the_service_and_a_stored_sign_in_shows_SUCCESS_with_the_entry()
    {
        // The sign-in must be stored before the page opens, because the first showing is what
        // enters the service.
        StoreSignIn(555, "stored-token");

        _driver.OpenPage(OvraSdkDemo.PAGE_NAME);
        RunUntil(() => Demo.msg.Length > 0, "the entry's result");

        Assert.StartsWith("SUCCESS{", Demo.msg);
        // The message is the word SUCCESS directly followed by the JSON answer, so cutting off the
        // word leaves text that parses.
        Assert.Equal("US", (string?)JObject.Parse(Demo.msg["SUCCESS".Length..])["result"]!["country"]);
        Assert.DoesNotContain("stored-token", Demo.msg);
    }

    [Fact]
    public void The_tabs_buttons_call_the_facade_and_show_its_answers()
    {
        Service.SetMemberships(4);
        StoreSignIn(555, "stored-token");
        var page = _driver.OpenPage(OvraSdkDemo.PAGE_NAME);
        RunUntil(() => Demo.msg.Length > 0, "the entry's result");
        // Grid places are given as column, then row, counted from zero.
        Assert.Equal((0, 0, "Login"), Demo.GridLabels().First());

        _driver.Click(Demo.ButtonAt(0, 3)!);
        // No wait follows the click, so this refusal has to be in msg by the time Click returns.
        Assert.Equal("FAILED{\"errorCode\":-1}", Demo.msg);

        _driver.Click(page, "Other");
        // Changing the tab rebuilds what the places refer to: the same column and row now reach
        // the buttons of the Other tab.
        _driver.Click(Demo.ButtonAt(0, 5)!);
        Assert.Equal("Country: UnitedStates", Demo.msg);
        _driver.Click(Demo.ButtonAt(0, 6)!);
        Assert.Equal("Country Setting Success - Result: UnitedStates", Demo.msg);
        // A place without a button gives null and does not throw.
        Assert.Null(Demo.ButtonAt(1, 11));

        _driver.Click(page, "SNSConnect");
        // No connection status has been received yet, so the label starts at False.
        Assert.Equal("FB:False", Demo.ButtonAt(0, 0)!.LabelText);
    }

    /// <summary>
    /// For user info, code 0 gives the success text with the ovsn pulled out of the result, while
    /// 5001 gives AUTH CRASH. A logout with another non-zero code reads FAILED. The promotion's
    /// result shows just "close", and the coupon's result shows its JSON after its own prefix even
    /// with code 3.
    /// </summary>
    [Theory]
    [InlineData(OvRequestTypeTag.OvRequestTypeGetUserInfo, 0, "SUCCESS ovsn = 555 all json:{\"errorCode\":0,\"result\":{\"ovsn\":\"555\",\"ovToken\":\"***\"}}")]
    [InlineData(OvRequestTypeTag.OvRequestTypeGetUserInfo, 5001, "AUTH CRASH{\"errorCode\":5001,\"result\":{\"ovsn\":\"555\",\"ovToken\":\"***\"}}")]
    [InlineData(OvRequestTypeTag.OvRequestTypeLogout, 7, "FAILED{\"errorCode\":7,\"result\":{\"ovsn\":\"555\",\"ovToken\":\"***\"}}")]
    [InlineData(OvRequestTypeTag.OvRequestTypeShowPromotion, 0, "close")]
    [InlineData(OvRequestTypeTag.OvRequestTypePutCouponPin, 3, "putcoupon {\"errorCode\":3,\"result\":{\"ovsn\":\"555\",\"ovToken\":\"***\"}}")]
    public void A_result_is_shown_by_its_tag_and_code_with_its_token_masked(OvRequestTypeTag tag, int code, string shown)
    {
        _driver.OpenPage(OvraSdkDemo.PAGE_NAME);
        // The entry's own answer must be in first; arriving later, it would overwrite the message
        // under test.
        RunUntil(() => Demo.msg.Length > 0, "the entry's result");
        var json = new JObject { ["errorCode"] = code, ["result"] = new JObject { ["ovsn"] = "555", ["ovToken"] = "member-secret" } };

        Demo.OnResult(new OvResult(tag, code, json));

        Assert.Equal(shown, Demo.msg);
    }

    [Fact]
    public void The_connection_status_sets_the_network_labels()
    {
        var page = _driver.OpenPage(OvraSdkDemo.PAGE_NAME);
        _driver.Click(page, "SNSConnect");
        // The list names two networks. A value of 1 becomes True and 0 becomes False, while GP is
        // not in the list and stays False.
        var list = new JArray(new JObject { ["name"] = "facebook", ["isConnect"] = 1 }, new JObject { ["name"] = "twitter", ["isConnect"] = 0 });

        Demo.OnResult(new OvResult(OvRequestTypeTag.OvRequestTypeGetSnsConnectionStatus, 0, new JObject { ["errorCode"] = 0, ["result"] = new JObject { ["list"] = list } }));

        Assert.Equal(new[] { "FB:True", "GP:False", "TW:False" }, new[] { 0, 2, 4 }.Select(r => Demo.ButtonAt(0, r)!.LabelText));
    }
}
