/*
 * Drives the account SDK by hand and turns its answers into text. BuildPage makes the tabs and a
 * fixed grid of buttons, and ShowTab refills that grid for the chosen tab. Opening the page starts
 * push and login once. The SDK answers through the listener methods; OnResult is the main one and
 * picks its reaction by request tag and error code. Some reactions call the SDK again, others
 * store a flag or end in Show, which keeps the text in msg and writes it to the page.
 */
using System.Globalization;
using CardClient.Engine.Input;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Debug;

/// <summary>
/// "Account SDK": every operation of the account SDK's facade with fixed test arguments, each result shown
/// as text, on the menu's widgets: the text and the four tabs in the first column, the tab's buttons in a
/// grid of two columns beside it. The page is every listener the SDK asks for. Tokens and passwords in a
/// result are shown masked.
/// </summary>
public sealed partial class OvraSdkDemo : DebugViewer<OvraSdkDemo>,
    IOvListener, IOvRecvNotificationListener, IOvGCMListener, IOvBannerListener, IOvEndingBannerListener,
    IOvOnCloseListener, IOvPlateListener, IOvRuntimePermissionListener
{
    public const string PAGE_NAME = "Account SDK";
    /// <summary>
    /// Rows in each of the grid's two columns, so a tab has room for 2 x 12 = 24 buttons;
    /// TabButtons must stay within these positions, because ShowTab looks up no others.
    /// </summary>
    public const int GridRows = 12;

    /// <summary>The push sender id (a project number) and the other test values: settings of the screen.</summary>
    public string SENDER_ID = string.Empty;
    public string testMemberNumber = "0";
    public string testAccessToken = "test-access-token";
    public string testLoginId = "test-id";
    public string testLoginPassword = "test-password";
    public string shareTitle = "Pellix";
    public string webAddress = "https://127.0.0.1/";
    public string appInviteLink = "https://127.0.0.1/invite";
    public string testImageLink = "https://127.0.0.1/image.png";
    public string leaderboardId = "leaderboard";
    public string achievementId = "achievement";

    public string msg = string.Empty;
    public string msglogin = string.Empty;
    /// <summary>
    /// The tab shown, 0 to 3 in the order of the tab buttons. SetConnected reads it to decide
    /// whether the grid has to be redrawn.
    /// </summary>
    public int viewMode;
    /// <summary>
    /// Taken from the "hasNext" field of a successful result with tag 13; it becomes 0 when that
    /// field is missing or is not a whole number.
    /// </summary>
    public int hasNext;
    /// <summary>
    /// The three connection flags are written by SetConnected, from connect and disconnect results
    /// as well as from the status list.
    /// </summary>
    public bool bFBConnect;
    public bool bGPConnect;
    public bool bTWConnect;

    /// <summary>
    /// Indexed [column, row]. The buttons are made once in BuildPage and reused by all tabs, so a
    /// cell must be fully reset at a change of tab.
    /// </summary>
    private readonly DebugMenuButton?[,] grid = new DebugMenuButton?[2, GridRows];
    private DebugMenuTextField? messageField;
    private OvAccount? account;
    private bool started;
    /// <summary>
    /// The normal colour of a cell, remembered from the first face ShowTab meets, before any is
    /// made clear; used cells get it back from here.
    /// </summary>
    private Engine.Color? cellFace;

    public override string PageName => PAGE_NAME;

    private OvAccount Account => account ??= OvAccount.Instance;

    /// <summary>The buttons of the tab shown, as (column, row, label).</summary>
    public IEnumerable<(int Column, int Row, string Label)> GridLabels()
    {
        // Runs down the first column before the second and skips blank cells. As an iterator it
        // reads the grid while being enumerated, so a change of tab in between shows in the
        // remainder.
        for (var c = 0; c < 2; c++)
        {
            for (var r = 0; r < GridRows; r++)
            {
                if (grid[c, r] is { LabelText.Length: > 0 } b)
                    yield return (c, r, b.LabelText);
            }
        }
    }

    /// <summary>
    /// Null for a cell the current tab leaves blank. A column outside 0 to 1 or a row outside 0 to
    /// 11 throws, since the array is indexed directly.
    /// </summary>
    public DebugMenuButton? ButtonAt(int column, int row) => grid[column, row] is { LabelText.Length: > 0 } b ? b : null;

    protected override void BuildPage(DebugMenuPage page)
    {
        messageField = page.AddTextField(0.4f, string.Empty);
        page.AddButton("Auth", () => ShowTab(0));
        page.AddButton("Other", () => ShowTab(1));
        // The tab is drawn first with the flags as they stand, then the status is requested; when
        // an answer reaches SetConnected, the open tab is drawn again.
        page.AddButton("SNSConnect", () =>
        {
            ShowTab(2);
            Account.getSnsConnectionStatus(this);
        });
        page.AddButton("GoogleGameSVC", () => ShowTab(3));
        for (var c = 0; c < 2; c++)
        {
            page.AddNewColumn(0.3f);
            // Cells start blank with an action that does nothing. They must all exist before the
            // ShowTab(0) below, which skips cells that are null.
            for (var r = 0; r < GridRows; r++)
                grid[c, r] = page.AddButton(string.Empty, () => { });
        }
        page.OnOpenAction = OnOpen;
        ShowTab(0);
    }

    // The screen starts on its first showing: the SDK's entry is a request of its own, made only on demand.
    private void OnOpen()
    {
        if (started)
            return;
        // Set before the SDK is called, so that opening the page again does not repeat the push
        // registration and the login.
        started = true;
        GameDebug.Log("Register Push OnStart");
        Account.pushInit(this, SENDER_ID);
        Account.EnterPellix(this);
    }

    protected override void Tick()
    {
        // The ending banner is asked for only while this page is open in a visible menu, so Escape
        // pressed elsewhere does not trigger it from here.
        if (Page is { IsOpen: true } && Menu is { ShouldBeVisible: true } && World!.Runtime.Input.KeyPressedThisFrame(Key.Escape))
            Account.ShowEndingBanner(this);
    }

    /// <summary>Shows a tab's buttons in the grid; a cell the tab leaves empty keeps its place, blank and inert.</summary>
    public void ShowTab(int mode)
    {
        viewMode = mode;
        // Keyed by (column, row), the value being label and action. ToDictionary throws on a
        // duplicate key, so a tab may give a position only once.
        var cells = TabButtons(mode).ToDictionary(b => (b.Item1, b.Item2), b => (b.Item3, b.Item4));
        for (var c = 0; c < 2; c++)
        {
            for (var r = 0; r < GridRows; r++)
            {
                if (grid[c, r] is not { } button)
                    continue;
                var used = cells.TryGetValue((c, r), out var cell);
                // Label and action are both overwritten for unused cells too; otherwise a button
                // of the previous tab would stay readable or keep its old action.
                button.SetLabel(used ? cell.Item1 : string.Empty);
                button.SetPressedAction(used ? cell.Item2 : static () => { });
                if (button.GetComponent<Engine.UI.Image>() is { } face)
                {
                    // The colour must be read before the next line can set Clear. Read later, it
                    // could pick up a cleared face, and used cells would then stay invisible.
                    cellFace ??= face.Color;
                    face.Color = used ? cellFace.Value : Engine.Color.Clear;
                }
                // An unused cell is switched off rather than removed, so the other cells do not
                // move when the tab changes.
                if (button.Button is { } engineButton)
                    engineButton.Interactable = used;
            }
        }
    }

    private void Show(string text)
    {
        msg = text;
        messageField?.SetText(text);
    }

    /// <summary>The shown text of a result: its JSON, with the values of tokens and passwords masked.</summary>
    public static string TextOf(JToken? json)
    {
        // A result without JSON gives an empty text, so callers can append the return value to
        // "SUCCESS" or "FAILED" without a check.
        if (json is null)
            return string.Empty;
        // Masking writes into the tree, so it works on a copy: OnResult still reads fields such as
        // "ovsn" from the result's own JSON afterwards.
        var copy = json.DeepClone();
        // Finds the plain values at any depth that sit directly under a property. ToList finishes
        // the search first, because replacing values during it would change the tree being walked.
        // For example, {"accessToken":"abc","id":5} becomes {"accessToken":"***","id":5}.
        foreach (var property in copy.SelectTokens("$..*").OfType<JValue>().Select(v => v.Parent).OfType<JProperty>().ToList())
        {
            if (IsSecret(property.Name))
                property.Value = "***";
        }
        return copy.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// "token" and "password" match anywhere in the name, whatever the case, so
    /// "refreshTokenExpiry" is masked as well. "pw" has to be the whole name, as two letters would
    /// match too many others.
    /// </summary>
    private static bool IsSecret(string name) =>
        name.Contains("token", StringComparison.OrdinalIgnoreCase) || name.Contains("password", StringComparison.OrdinalIgnoreCase)
        || name.Equals("pw", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads json.result.name as text; a missing level or field gives an empty string instead of an
    /// exception.
    /// </summary>
    private static string Field(JToken? json, string name) => json?["result"]?[name]?.ToString() ?? string.Empty;

    public void OnResult(OvResult result)
    {
        var text = TextOf(result.resultJson);
        // An integer "errorCode" in the JSON wins over the result's own field. If it is absent or
        // has another type, such as the string "0", result.errorCode decides.
        var code = result.resultJson?["errorCode"] is JValue { Type: JTokenType.Integer } v ? v.ToObject<int>() : result.errorCode;
        var tag = (int)result.requestTag;
        // Prepared for the tags below that tell an authentication crash from an ordinary failure;
        // other tags word their failures themselves.
        var failed = Account.isAuthCrashError(code) ? "AUTH CRASH" + text : "FAILED" + text;
        switch (tag)
        {
            // These tags share one treatment. Success shows the result and registers push again,
            // now after the SDK has answered. Codes 1301 and 1202 show nothing and pass on to a
            // follow-up request with this page as listener; any other code is shown as a failure.
            case 0 or 9000 or 9987 or 9991 or 9992 or (>= 9995 and <= 9999):
                if (code == 0)
                {
                    Show("SUCCESS" + text);
                    Account.pushInit(this, SENDER_ID);
                }
                else if (code == 1301)
                    Account.RecoverUser(this);
                else if (code == 1202)
                    Account.ResolveAlreadyLoginedUser(this);
                else
                    Show("FAILED" + text);
                break;
            case 3 or 4:
                Show(code == 0 ? "SUCCESS" + text : failed);
                break;
            case 5:
                Show(code == 0 ? "SUCCESS ovsn = " + Field(result.resultJson, "ovsn") + " all json:" + text : failed);
                break;
            case 13:
                if (code == 0)
                {
                    // The return value is ignored because TryParse sets hasNext to 0 when it
                    // fails, which is the wanted value for a missing field.
                    _ = int.TryParse(Field(result.resultJson, "hasNext"), NumberStyles.Integer, CultureInfo.InvariantCulture, out hasNext);
                    Show("SUCCESS" + text);
                }
                else
                    Show(failed);
                break;
            case 17:
                Show("putcoupon " + text);
                break;
            case 38:
                Show(code == 0 ? "SUCCESS" + text : "FAILED" + text);
                break;
            case 49:
                // Success shows no text here but goes straight on to the promotion itself; only a
                // failure is reported.
                if (code == 0)
                    Account.ShowPromotion("placement_1", this);
                else
                    Show("getPromotion : " + text);
                break;
            case 50:
                Show(code == 0 ? "close" : "showPromotion : " + text);
                break;
            case 53:
                Show(code == 0 ? "Success adId = " + Field(result.resultJson, "adId") : "Fail : " + text);
                break;
            case 7001 or 7002 or 7003 or 7051 or 7052 or 7053:
                // The remainder by 50 gives the network and the size of the tag gives the
                // direction: 7001 % 50 = 1 with 7001 < 7050 means facebook connected, while 7052 %
                // 50 = 2 with 7052 above 7050 means twitter disconnected. A failed request leaves
                // the flags alone.
                if (code == 0)
                    SetConnected(tag % 50 == 1 ? "facebook" : tag % 50 == 2 ? "twitter" : "googleplus", tag < 7050);
                Show(text);
                break;
            case 7200:
                if (code == 0 && result.resultJson?["result"]?["list"] is JArray list)
                {
                    // "isConnect" is compared as text, so the number 1 and the string "1" both
                    // count as connected, and a missing value counts as not connected.
                    foreach (var entry in list)
                        SetConnected(entry["name"]?.ToString() ?? string.Empty, entry["isConnect"]?.ToString() == "1");
                }
                Show(text);
                break;
            case 8008 or 8009 or 8012:
                Show(code == 0 ? "Success : " + text : "Fail : " + text);
                break;
            default:
                // A tag without a case of its own still has its masked JSON shown, so a new
                // operation can be tried before it gets special handling.
                Show(text);
                break;
        }
    }

    /// <summary>
    /// Names are matched exactly, in lower case, both for the list entries and for the names
    /// OnResult builds from its tags. An unknown network returns early, without a redraw.
    /// </summary>
    private void SetConnected(string network, bool connected)
    {
        switch (network)
        {
            case "facebook":
                bFBConnect = connected;
                break;
            case "googleplus":
                bGPConnect = connected;
                break;
            case "twitter":
                bTWConnect = connected;
                break;
            default:
                return;
        }
        // TabButtons is asked again after a flag has changed, but only if the connection tab is in
        // view; otherwise the redraw would throw the user out of another tab.
        if (viewMode == 2)
            ShowTab(2);
    }

    public void OnRecvNotification(JToken notification) => Show(notification.ToString(Newtonsoft.Json.Formatting.None));

    public void OnGCMResult(int errorCode) => Show("OnGCMResult = " + errorCode.ToString(CultureInfo.InvariantCulture));

    public void OnBannerClick(string landInfo) => Show("OnBannerClick = " + landInfo);

    public void OnBannerFailed(OvResult result) => Show(TextOf(result.resultJson));

    public void OnBannerDismiss() => Show("OnBannerDismiss");

    public void OnEndingBannerClick(string landInfo)
    {
        Show("OnEndingBannerClick = " + landInfo);
        // The page closes the banner itself after a click, once the landing text is shown.
        Account.DismissEndingBanner();
    }

    public void OnEndingBannerFailed(OvResult result)
    {
    }

    public void OnEndingBannerDismiss()
    {
    }

    public void OnEndingBannerExit() => World!.Runtime.Device.Quit();

    public void OnClose(OvCloseResult result) => Show(result.screenName ?? string.Empty);

    public void OnActionPerformedResult(OvResult result) => Show(TextOf(result.resultJson));

    public void OnRequestPermissionsResult(int requestCode, string[] permissions, int[] grantResults)
    {
        Show("requestCode = " + requestCode.ToString(CultureInfo.InvariantCulture) + " permissions" + new JArray(permissions).ToString(Newtonsoft.Json.Formatting.None)
             + " grantResults" + new JArray(grantResults).ToString(Newtonsoft.Json.Formatting.None));
        foreach (var permission in permissions)
            GameDebug.Log("permissions:{0}", permission);
        foreach (var grant in grantResults)
            GameDebug.Log("grantResults:{0}", grant);
    }
}
