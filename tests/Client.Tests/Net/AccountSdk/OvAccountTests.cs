/*
 * Follows calls on the OvAccount facade through the local account service to the OvResult that
 * reaches the listener. A test prepares a stored sign-in, a scripted answer or the offered login
 * types, calls the facade, waits with RunUntilResult, and then checks the result, the stored keys
 * and the requests the service received. EnterPellix has the longest path: it sends the entry,
 * keeps the login types from the answer, and then reports the stored sign-in, logs a guest in or
 * opens the login window. Its results carry tag 38 even when the guest login is the step that
 * failed, whereas a direct Login reports tag 9000.
 */
using Newtonsoft.Json.Linq;
using System.Security.Cryptography;
using System.Text;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.State;
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tests.Support;
using Newtonsoft.Json;

namespace CardClient.Tests.Net.AccountSdk;

/// <summary>The facade against the local account service: entering, logging in and the member's information.</summary>
public sealed class OvAccountTests : AccountSdkTest
{
    /// <summary>
    /// The operations' paths at the service. Put after "pellix", they also name the route on which
    /// the local server sets a fault.
    /// </summary>
    private const string SignIn = "/sdk/signIn.qz";
    private const string Enter = "/sdk/enterPellix.qz";
    private const string UserInfo = "/sdk/getUserInfo.qz";

    /// <summary>
    /// ECB mode uses no initialization vector, so the same key and JSON give the same bytes each
    /// time. That lets a test encipher the JSON it expects and compare it with a whole request
    /// body.
    /// </summary>
    private static byte[] Cipher(byte[] key, string json)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(json), PaddingMode.PKCS7);
    }

    [Fact]
    public void A_guest_first_start_sends_the_enciphered_login_stores_the_member_and_reports_tag_38_with_code_0()
    {
        Host.Device.DeviceId = "device-0042";
        Host.Device.DeviceModel = "Test Phone";
        // Offers the guest login (9999) and the e-mail login (4). With the guest type among them,
        // the login goes ahead without the window.
        Service.SetMemberships(9999, 4);

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(0, result.errorCode);
        var member = Assert.Single(Service.Members);
        // The number is stored as text, so it is formatted independently of the machine's culture
        // before the comparison.
        Assert.Equal(member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredOvsn);
        Assert.Equal(member.OvToken, StoredToken);
        Assert.Equal(member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)result.resultJson!["result"]!["ovsn"]);

        var login = Assert.Single(Service.RequestsTo(SignIn));
        // userId and passwd are written as null and not left out, and the member order counts,
        // because the enciphered bytes are compared.
        const string body = "{\"uuid2\":\"device-0042\",\"userId\":null,\"passwd\":null,\"memType\":9999,\"optional\":{\"device\":\"Test Phone\"}}";
        Assert.Equal(Cipher(Service.CommonKey, body), login.Body);
        Assert.Equal(body, login.Json);
        // This header is enciphered like the body but travels as hex, since a header has to be
        // text. The token in it is empty because nobody has signed in yet.
        Assert.Equal(PellixByteUtil.BytesToHex(Cipher(Service.CommonKey, "{\"sdkVer\":\"0.0.1\",\"os\":\"A\",\"svcID\":\"" + Service.ServiceId + "\",\"ovToken\":\"\"}")), login.Header("ovparams"));
        // Keeps the SDK's own headers in the order they arrived, so the check covers their order
        // as well as their presence and ignores what the HTTP stack adds.
        var custom = login.Headers.Select(h => h.Key).Where(k => k is "ovparams" or "acceptLanguage" or "acceptCountry" or "uuid" or "ovsn").ToArray();
        Assert.Equal(new[] { "ovparams", "acceptLanguage", "acceptCountry", "uuid", "ovsn" }, custom);
        Assert.Equal("en_US", login.Header("acceptLanguage"));
        Assert.Equal("US", login.Header("acceptCountry"));
        Assert.Equal(Host.Runtime.Store.GetString(PellixPlatformInfo.UuidKey), login.Header("uuid"));
        // No member number is known before the first sign-in, and 0 is sent in its place.
        Assert.Equal("0", login.Header("ovsn"));
        Assert.Equal("application/x-www-form-urlencoded", login.Header("Content-Type"));

        var entry = Assert.Single(Service.RequestsTo(Enter));
        Assert.Equal(Cipher(Service.CommonKey, "{\"mcc\":0,\"mnc\":0}"), entry.Body);
        // Searches the complete log, so a single line that prints the answer with its token would
        // fail the test.
        Assert.DoesNotContain(Logs.Lines, e => e.Message.Contains(member.OvToken, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_sign_in_reports_tag_38_after_the_entry_alone()
    {
        StoreSignIn(555, "stored-token");

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(0, result.errorCode);
        // No login followed, so the result carries the entry's own answer, recognizable by its
        // country.
        Assert.Equal("US", (string?)result.resultJson!["result"]!["country"]);
        Assert.Empty(Service.RequestsTo(SignIn));
        Assert.False(WindowIsOpen);
        // The entry leaves the offered types on the session, in this order, and a later Login is
        // checked against them.
        Assert.Equal(new[] { 9999, 4 }, Session.AvailableMemberships);
        Assert.Equal("555", Assert.Single(Service.RequestsTo(Enter)).Header("ovsn"));
    }

    /// <summary>
    /// "abc" is not a number and the second row has no token. Either flaw makes the stored sign-in
    /// unusable, even with the other half intact, and the guest login runs.
    /// </summary>
    [Theory]
    [InlineData("abc", "stored-token")]
    [InlineData("555", "")]
    public void A_stored_sign_in_lacking_a_number_or_token_logs_in_again(string ovsn, string token)
    {
        Host.Runtime.Store.SetString(PellixSession.OvsnKey, ovsn);
        // The token belongs in the encrypted store and the number in the plain one. For an empty
        // token the key is not written at all.
        if (token.Length > 0)
            EncryptedPrefs.SetString(PellixSession.OvTokenKey, token);

        Account.EnterPellix(Listener);

        Assert.Equal(0, RunUntilResult().errorCode);
        Assert.Single(Service.RequestsTo(SignIn));
    }

    [Fact]
    public void A_service_that_offers_only_e_mail_opens_the_window_on_the_e_mail_screen()
    {
        // The e-mail login needs the player's input, so the window opens and no result is reported
        // yet.
        Service.SetMemberships(4);

        Account.EnterPellix(Listener);
        RunUntil(() => WindowIsOpen, "the login window");

        Assert.Equal(PellixScreen.Login, Account.LoginWindow!.currentScreen);
        Assert.True(Reader.IsShown(ScreenPath(PellixTemplates.LoginScreenName)));
        Assert.Equal("Log in", Reader.Text(PanelPath + "/Title"));
        Assert.Empty(Listener.Results);
        Assert.Empty(Service.RequestsTo(SignIn));
    }

    [Fact]
    public void A_service_that_offers_neither_login_reports_tag_38_with_minus_1()
    {
        // 101 is neither the guest type 9999 nor the e-mail type 4, so there is nothing to log in
        // with and no window to open.
        Service.SetMemberships(101);

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(-1, result.errorCode);
        // This result holds the code alone; a request that fails adds an errorText as well.
        Assert.Equal("{\"errorCode\":-1}", result.resultJson!.ToString(Formatting.None));
        Assert.False(WindowIsOpen);
    }

    /// <summary>
    /// 5001 is one of the codes for which isAuthCrashError answers true, yet the entry passes it on
    /// just like -9.
    /// </summary>
    [Theory]
    [InlineData(5001)]
    [InlineData(-9)]
    public void An_entry_error_reports_its_code_and_texts_under_tag_38_and_offers_nothing(int code)
    {
        Service.Script(Enter, AccountServiceAnswer.Error(code, "Service says no", "detail"));

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(code, result.errorCode);
        Assert.Equal("Service says no", (string?)result.resultJson!["errorText"]);
        Assert.Equal("detail", (string?)result.resultJson["errorDetail"]);
        // With no offered types after a failed entry, a Login that follows has no type to choose
        // from.
        Assert.Empty(Session.AvailableMemberships);
        Assert.Empty(Service.RequestsTo(SignIn));
    }

    [Fact]
    public void A_guest_login_error_passes_its_code_and_leaves_the_stored_keys_alone()
    {
        // Member number 0 does not count as signed in even with a token stored, so the guest login
        // runs and meets the scripted error.
        StoreSignIn(0, "old-token");
        Service.Script(SignIn, AccountServiceAnswer.Error(-9, "Maintenance"));

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(-9, result.errorCode);
        Assert.Equal("0", StoredOvsn);
        Assert.Equal("old-token", StoredToken);
    }

    /// <summary>
    /// Each row holds the operation, the server fault, the cipher of the answer and a part of the
    /// expected reason. A page or wrongly enciphered bytes in answer to the entry fail as a bad
    /// record or bad text, which shows that this answer is read without deciphering. The login's
    /// answer is deciphered first and so fails with another reason. The status 500 is not what gets
    /// reported; the unreadable body is.
    /// </summary>
    public static TheoryData<string, RouteFault?, AnswerCipher, string> Failures => new()
    {
        { Enter, new RouteFault { Drop = true }, AnswerCipher.Normal, "could not be reached" },
        { Enter, RouteFault.Answer(500, "<html>Internal error</html>"), AnswerCipher.Normal, "is not a PellixEnterResult record" },
        { Enter, null, AnswerCipher.WrongKey, "is not UTF-8 text" },
        { SignIn, new RouteFault { Drop = true }, AnswerCipher.Normal, "could not be reached" },
        { SignIn, null, AnswerCipher.WrongKey, "could not be deciphered" },
        { SignIn, null, AnswerCipher.Truncated, "could not be deciphered" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_without_a_readable_answer_reaches_the_listener_with_minus_1_and_the_reason(string operation, RouteFault? fault, AnswerCipher cipher, string reason)
    {
        // A row without a fault leaves the route working and relies on the scripted cipher alone.
        if (fault is not null)
            Server.Faults.Set("pellix" + operation, fault);
        if (cipher != AnswerCipher.Normal)
            Service.Script(operation, new AccountServiceAnswer { Cipher = cipher });

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeEnterPellix, result.requestTag);
        Assert.Equal(-1, result.errorCode);
        Assert.Contains(reason, (string?)result.resultJson!["errorText"]);
        Assert.True(Logs.Has(LogLevel.Warning, reason));
        // A failure at either step writes nothing: the number still reads 0 and there is no token.
        Assert.Equal("0", StoredOvsn);
        Assert.Null(StoredToken);
    }

    [Theory]
    [InlineData(Enter, "names no login types")]
    [InlineData(SignIn, "lacks the member number or token")]
    public void A_success_that_lacks_what_its_post_step_reads_fails_to_the_listener(string operation, string reason)
    {
        // Answers with the success code 0 but without the data. The code check passes, and the
        // step that then reads the login types, or the member number and token, is what turns the
        // outcome into -1.
        Service.Script(operation, AccountServiceAnswer.Error(0));

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(-1, result.errorCode);
        Assert.Contains(reason, (string?)result.resultJson!["errorText"]);
        Assert.Null(StoredToken);
    }

    [Fact]
    public void A_request_the_service_holds_fails_at_the_settings_time_out()
    {
        WriteSettings(timeoutSeconds: 0.5f);
        // The held request is not released, so only the client's own limit of half a second can
        // end it.
        Server.Faults.Set("pellix" + Enter, new RouteFault { Hold = true });

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(-1, result.errorCode);
        Assert.Contains("timeout", (string?)result.resultJson!["errorText"], StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The rows differ in their reason: plain http to a remote host, a scheme other than http or
    /// https even on loopback, and a text that is no address. The refusal comes before sending, so
    /// the service sees no request.
    /// </summary>
    [Theory]
    [InlineData("http://accounts.example.com/pellix")]
    [InlineData("ftp://127.0.0.1/pellix")]
    [InlineData("not an address")]
    public void A_service_address_that_is_not_https_or_loopback_is_refused_with_a_logged_error(string url)
    {
        WriteSettings(url: url);

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.Equal(-1, result.errorCode);
        Assert.Equal(PellixAddress.RefusedText, (string?)result.resultJson!["errorText"]);
        Assert.True(Logs.Has(LogLevel.Error, PellixAddress.RefusedText));
        Assert.Empty(Service.Requests);
    }

    /// <summary>
    /// For plain http the host decides. The loopback number is accepted across its range, as are
    /// localhost and the IPv6 form, but a private network address is not. A name that merely begins
    /// with the loopback number is an ordinary remote host and is refused, as are a relative path
    /// and an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://accounts.example.com/pellix", true)]
    [InlineData("http://127.0.0.1:5080/pellix", true)]
    [InlineData("http://localhost:5080/pellix", true)]
    [InlineData("http://[::1]:5080/pellix", true)]
    [InlineData("http://127.8.9.10/pellix", true)]
    [InlineData("http://10.0.0.2/pellix", false)]
    [InlineData("http://127.0.0.1.example.com/pellix", false)]
    [InlineData("/pellix", false)]
    [InlineData("", false)]
    public void Only_https_and_loopback_http_addresses_are_allowed(string url, bool allowed) =>
        Assert.Equal(allowed, PellixAddress.IsAllowed(url));

    [Fact]
    public void Missing_settings_are_logged_and_a_request_fails_to_its_listener_without_sending()
    {
        // Without this file the session has no service id, and the failure comes from the client
        // itself: the listener gets -1 and nothing is sent.
        File.Delete(Path.Combine(Resources.Root, "PellixInfo.json"));

        Account.EnterPellix(Listener);
        var result = RunUntilResult();

        Assert.True(Logs.Has(LogLevel.Error, OvAccount.MissingSettingsText));
        Assert.Null(Session.ServiceId);
        Assert.Equal(-1, result.errorCode);
        Assert.Empty(Service.Requests);
    }

    [Fact]
    public void The_user_info_travels_under_the_per_session_key_and_reports_the_stored_member()
    {
        var member = Service.AddEmailMember("ana@example.com", "pw");
        // Stores the number and token of a member the service already knows, so the test needs no
        // login first.
        StoreSignIn(member.Ovsn, member.OvToken);

        Account.GetUserInfo(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeGetUserInfo, result.requestTag);
        Assert.Equal(0, result.errorCode);
        Assert.Equal(member.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)result.resultJson!["result"]!["ovsn"]);
        Assert.Equal(member.OvToken, (string?)result.resultJson["result"]!["ovToken"]);
        Assert.Equal(4, (int)result.resultJson["result"]!["ovsnUserInfo"]!["memType"]!);
        var request = Assert.Single(Service.RequestsTo(UserInfo));
        // The body is enciphered under a key made from the member number, not under the common key
        // that the login uses. A request without fields still enciphers "{}".
        Assert.Equal(Cipher(PellixRequestFactory.SessionKey(member.Ovsn), "{}"), request.Body);
        Assert.Contains("\"ovToken\":\"" + member.OvToken + "\"", request.OvParams);
    }

    [Fact]
    public void A_token_the_service_rotates_is_logged_as_a_mismatch_and_the_stored_one_is_kept()
    {
        var member = Service.AddGuest("device");
        StoreSignIn(member.Ovsn, member.OvToken);
        // The service now answers with a token other than the stored one. That is a warning and
        // not an error: the code stays 0, and both the result and the store keep the old token.
        Service.RotateTokens = true;

        Account.GetUserInfo(Listener);
        var result = RunUntilResult();

        Assert.Equal(0, result.errorCode);
        Assert.Equal(member.OvToken, (string?)result.resultJson!["result"]!["ovToken"]);
        Assert.Equal(member.OvToken, StoredToken);
        var warning = Assert.Single(Logs.Lines, e => e.Message.Contains("does not match", StringComparison.Ordinal));
        Assert.Contains("member token", warning.Message);
    }

    [Fact]
    public void A_stale_token_gets_the_services_auth_crash_code_unchanged()
    {
        var member = Service.AddGuest("device");
        // The member number is right and only the token is wrong, so the service answers 5001 and
        // the client passes that on.
        StoreSignIn(member.Ovsn, "stale-token");

        Account.GetUserInfo(Listener);
        var result = RunUntilResult();

        Assert.Equal(5001, result.errorCode);
        Assert.True(Account.isAuthCrashError(result.errorCode));
        // The member is present with a JSON null, so indexing gives a token object of type Null;
        // comparing it with a C# null would not detect this.
        Assert.Equal(JTokenType.Null, result.resultJson!["result"]!.Type);
    }

    [Fact]
    public void A_user_info_answer_under_the_common_key_does_not_decipher_and_fails_to_the_listener()
    {
        var member = Service.AddGuest("device");
        StoreSignIn(member.Ovsn, member.OvToken);
        // The client expects this answer under the member's own session key, so an answer under
        // another key ends as -1.
        Service.Script(UserInfo, new AccountServiceAnswer { Cipher = AnswerCipher.WrongKey });

        Account.GetUserInfo(Listener);

        Assert.Equal(-1, RunUntilResult().errorCode);
    }

    [Fact]
    public void The_e_mail_user_info_request_sends_its_body_and_ovparams_in_the_clear()
    {
        Session.ServiceId = null;
        var request = PellixRequestFactory.CreateRequest(PellixRequestType.GetEmailUserInfo, Session);
        ((PellixGetEmailUserInfoRequest)request).SetListener(Listener.Keep);

        // The request goes straight to the facade's host, so the reply arrives in Listener.Answers
        // and not as an OvResult.
        Account.mHost.ExecuteRequest(request);
        RunUntil(() => Listener.Answers.Count == 1, "the answer");

        var sent = Assert.Single(Server.Journal.For("pellix/auth/me.qz"));
        Assert.Equal("{}", sent.Body);
        // This is the hex of the readable JSON, with no enciphering. svcID appears as null because
        // the service id was cleared above.
        Assert.Equal(PellixByteUtil.BytesToHex(Encoding.UTF8.GetBytes("{\"sdkVer\":\"0.0.1\",\"os\":\"A\",\"svcID\":null,\"ovToken\":\"\"}")), sent.Header("ovparams"));
    }

    /// <summary>
    /// The codes are separate values and not one range: 5001 to 5003, 90502 and 90707 count, and
    /// close neighbours such as 5000, 5004 and 90501 do not.
    /// </summary>
    [Theory]
    [InlineData(5001, true)]
    [InlineData(5002, true)]
    [InlineData(5003, true)]
    [InlineData(90502, true)]
    [InlineData(90707, true)]
    [InlineData(5000, false)]
    [InlineData(5004, false)]
    [InlineData(90501, false)]
    [InlineData(90706, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_the_authentication_crash_codes_ask_for_a_new_login(int code, bool crash) =>
        Assert.Equal(crash, Account.isAuthCrashError(code));

    [Fact]
    public void A_login_before_the_entry_reports_the_type_as_not_offered_at_once()
    {
        // The offered types are filled in by the entry, so before it even the guest login is
        // refused. No request is involved, and the result is there without waiting.
        Account.Login(9999, Listener);

        var result = Assert.Single(Listener.Results);
        Assert.Equal(OvRequestTypeTag.OvRequestTypeLogin, result.requestTag);
        Assert.Equal(-1, result.errorCode);
        Assert.Empty(Service.Requests);
    }

    [Fact]
    public void A_direct_guest_login_reports_tag_9000_with_the_services_code()
    {
        Service.Script(SignIn, AccountServiceAnswer.Error(-9, "Maintenance"));
        // Setting the list by hand takes the place of the entry, so the login runs alone. The same
        // error that appears under tag 38 after an entry is reported under 9000 here.
        Session.AvailableMemberships = new List<int> { 9999 };

        Account.Login(Listener);
        var result = RunUntilResult();

        Assert.Equal(OvRequestTypeTag.OvRequestTypeLogin, result.requestTag);
        Assert.Equal(-9, result.errorCode);
    }

    [Fact]
    public void A_second_notification_of_the_window_reports_nothing()
    {
        Session.AvailableMemberships = new List<int> { 4 };
        Account.Login(Listener);
        Assert.True(WindowIsOpen);

        // The first cancel settles the login with -1. The second cancel and the late result must
        // add nothing, or a caller would hear two outcomes for one login.
        Account.NotifyLoginCanceled();
        Account.NotifyLoginCanceled();
        Account.NotifyLoginResult(new PellixLoginResult());

        var result = Assert.Single(Listener.Results);
        Assert.Equal((OvRequestTypeTag.OvRequestTypeLogin, -1), (result.requestTag, result.errorCode));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_sdk_goes_on()
    {
        // Both logins are refused at once, so the first one calls straight into the throwing
        // listener. If its exception escaped, the second Login would not be reached.
        var throwing = new ThrowingListener();
        Account.Login(9999, throwing);
        Account.Login(9999, Listener);

        Assert.Single(Listener.Results);
        Assert.True(Logs.Has(LogLevel.Error, "A listener failed"));
    }

    [Fact]
    public void The_inert_operations_answer_their_fixed_results()
    {
        // The setters accept Korea and KO_KR, yet the getters go on answering UnitedStates and
        // EN_US.
        Account.setCountry(OvCountry.Korea);
        Account.setLocale(OvLocale.KO_KR);
        Assert.Equal(OvCountry.UnitedStates, Account.getCountry());
        Assert.Equal(OvLocale.EN_US, Account.getLocale());
        Assert.Equal(OvLoginType.OvLoginTypeDefault, Account.GetLoginType());
        Assert.False(Account.IsEnableGamePlatform());
        Assert.Equal("", Account.getUUID());
        // Logout does not call its listener and sends nothing, so a caller must not wait for a
        // logout result.
        Account.Logout(Listener);
        Account.EndSession();
        Assert.Empty(Listener.Results);
        Assert.Empty(Service.Requests);
    }

    [Fact]
    public void The_facade_keeps_its_host_node_across_scene_loads()
    {
        // Reading the property is enough to have the facade and its host node made before the
        // scene is replaced.
        _ = Account;
        Host.World.LoadScene("Other");
        Host.RunFrames(1);

        var host = Host.World.Find(OvAccount.HOST_NODE_NAME);
        Assert.NotNull(host);
        Assert.True(host.Scene!.IsPersistent);
        Assert.NotNull(host.GetComponent<OvAccountHost>());
    }

    /// <summary>
    /// Throws from inside the result callback, the point where a caller's own error would meet the
    /// SDK.
    /// </summary>
    private sealed class ThrowingListener : IOvListener
    {
        public void OnResult(OvResult result) => throw new InvalidOperationException("listener broke");
    }
}
