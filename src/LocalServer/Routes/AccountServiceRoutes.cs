/*
 * Answers the account service's six operations, each a handler that turns a deciphered JSON body
 * into a record. One shared route body does the rest: it picks the key, deciphers body and
 * "ovparams" header, records the request, runs the handler or a scripted error, and seals the
 * answer with the key the request came under. Members, scripts and recorded requests live in the
 * server's AccountServiceState. The helpers that decipher and parse answer null instead of
 * throwing on unreadable input, and that null becomes a 400 for the body, or missing parameters
 * for the handler.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using CardClient.LocalServer.State;
using CardClient.LocalServer.Wire;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.Routes;

/// <summary>
/// The publisher's account service, under "pellix/": every request is a POST of ciphered JSON with the
/// SDK's headers; answers are ciphered JSON records with an "errorCode", except the service entry's,
/// which is plain JSON. Guests are known by their device, e-mail members by address and password.
/// </summary>
internal static class AccountServiceRoutes
{
    public const string Prefix = "pellix";

    /// <summary>
    /// These go out as the record's "errorCode"; a finished operation answers 0. They travel inside
    /// a normal HTTP 200 answer, so a refusal here is not an HTTP error.
    /// </summary>
    public const int WrongPassword = 1405;
    public const int AuthCrash = 5001;
    public const int InvalidArgs = 10005;
    public const int NotFound = 90015;
    public const int AlreadyUsed = 90100;

    /// <summary>
    /// The one signature lets the route body call any operation alike; a handler ignores what it
    /// has no use for. The body is never null here, while ovparams is null when the header is
    /// absent or unreadable.
    /// </summary>
    private delegate JObject Operation(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request);

    public static void Map(IEndpointRouteBuilder app, LocalGameServer server)
    {
        var state = server.AccountService;
        Map(app, state, "/sdk/enterPellix.qz", Enter);
        Map(app, state, "/sdk/signIn.qz", SignIn);
        Map(app, state, "/sdk/isRegisteredOvAA.qz", IsRegistered);
        Map(app, state, "/sdk/signUpOvAA.qz", SignUp);
        Map(app, state, "/sdk/requestResetPasswordOvAA.qz", ResetPassword);
        Map(app, state, "/sdk/getUserInfo.qz", UserInfo);
    }

    /// <summary>
    /// Does for each operation what surrounds its handler. The operation's path is also its
    /// identity: it selects the key, the script and the plain answer, so changing a path in the
    /// list above means changing the comparisons here.
    /// </summary>
    private static void Map(IEndpointRouteBuilder app, AccountServiceState state, string operation, Operation answer) =>
        app.MapPost(Prefix + operation, async (HttpRequest request) =>
        {
            var raw = await ReadBodyAsync(request);
            // The user info request is ciphered under a key made from the member number in its
            // "ovsn" header, the others under the common key. The key is null when that header is
            // not a number.
            var key = operation == "/sdk/getUserInfo.qz" ? SessionKeyOf(request) : state.CommonKey;
            var json = Decipher(key, raw);
            var ovparams = request.Headers["ovparams"].ToString() is { Length: > 0 } hex ? DecipherHex(key, hex) : null;
            var headers = request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToArray();
            // Recorded before any check, so a request that could not be deciphered is kept too,
            // with its raw bytes and a null json.
            state.Record(AccountServiceRequest.Keep(operation, headers, raw, json, ovparams));

            var body = Parse(json);
            if (key is null || body is null)
                return Results.Text("The request could not be deciphered.", "text/plain", statusCode: StatusCodes.Status400BadRequest);

            // Taken only once the request is readable, so a 400 leaves the script in place. A
            // scripted error code replaces the handler altogether, and nothing the handler would
            // have changed happens; a script with only a cipher setting still runs it.
            var scripted = state.TakeScript(operation);
            var record = scripted?.ErrorCode is { } code
                ? Record(code, scripted.ErrorText, scripted.ErrorDetail)
                : answer(state, body, Parse(ovparams), request);
            var bytes = Encoding.UTF8.GetBytes(record.ToString(Formatting.None));
            var cipher = scripted?.Cipher ?? AnswerCipher.Normal;
            // The service entry answers in plain JSON, unless a test asks for an unreadable answer.
            if (operation == "/sdk/enterPellix.qz" && cipher == AnswerCipher.Normal)
                return Results.Bytes(bytes, "application/json");
            // A fresh random key makes an answer that is well formed but that the client's own key
            // does not open.
            var cipherKey = cipher == AnswerCipher.WrongKey ? RandomNumberGenerator.GetBytes(16) : key;
            var sealedBytes = PellixCipher.Encrypt(cipherKey, bytes);
            // Cuts the last five bytes off after sealing, so the client receives an incomplete
            // cipher text rather than a cipher of incomplete JSON.
            if (cipher == AnswerCipher.Truncated)
                sealedBytes = sealedBytes[..^5];
            return Results.Bytes(sealedBytes, "application/octet-stream");
        });

    private static JObject Enter(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        var record = Record(0);
        record["result"] = new JObject
        {
            ["country"] = "US",
            ["service"] = new JObject
            {
                ["title"] = "Card Client",
                ["loginUiType"] = "default",
                ["useMemberships"] = new JArray(state.Memberships),
            },
        };
        return record;
    }

    /// <summary>
    /// Splits on "memType": a guest is found or created by device, an e-mail member must exist
    /// already and give the right password. A missing memType is null, equals neither type and is
    /// refused as InvalidArgs.
    /// </summary>
    private static JObject SignIn(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        var memType = (int?)body["memType"];
        if (memType == AccountServiceState.GuestType)
        {
            // The identifier is the only thing that tells one guest from another, so an empty one
            // is refused before it could become a shared account.
            var uuid2 = (string?)body["uuid2"];
            if (string.IsNullOrEmpty(uuid2))
                return Record(InvalidArgs, "No device identifier.");
            return LoginRecord(state.FindOrAddGuest(uuid2));
        }
        if (memType != AccountServiceState.EmailType)
            return Record(InvalidArgs, "This login type is not offered.");
        // This operation reads "userId", while the registration, sign-up and reset handlers read
        // "userID". The JObject indexer is case-sensitive, so the spellings are not
        // interchangeable.
        var member = state.FindByEmail((string?)body["userId"]);
        if (member is null)
            return Record(NotFound, "No account uses this e-mail address.");
        if (!member.HasPassword((string?)body["passwd"]))
            return Record(WrongPassword, "The password is not correct.", "password mismatch");
        return LoginRecord(member);
    }

    private static JObject IsRegistered(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        var record = Record(0);
        // The answer is the number 0 or 1, not a JSON boolean.
        record["result"] = new JObject { ["isRegistered"] = state.FindByEmail((string?)body["userID"]) is null ? 0 : 1 };
        return record;
    }

    private static JObject SignUp(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        var email = (string?)body["userID"];
        var password = (string?)body["passwd"];
        if (string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password))
            return Record(InvalidArgs, "An e-mail address and a password are needed.");
        // Look-up and creation are one call on the state, and null means the address was taken.
        // Asking FindByEmail first would leave a gap in which two sign-ups could both find it
        // free.
        return state.AddEmailMemberIfNew(email, password) is { } member
            ? LoginRecord(member)
            : Record(AlreadyUsed, "This e-mail address is in use already.");
    }

    private static JObject ResetPassword(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        var email = (string?)body["userID"];
        if (state.FindByEmail(email) is null)
            return Record(NotFound, "The password could not be reset.", "No account uses this e-mail address.");
        // The reset is only noted in the state; the password itself is not touched here.
        state.RecordReset(email!);
        return Record(0);
    }

    // The token inside "ovparams" must be the member's: a stale one answers an authentication crash.
    private static JObject UserInfo(AccountServiceState state, JObject body, JObject? ovparams, HttpRequest request)
    {
        // The same header has already chosen the key. Only plain digits are accepted here, so a
        // signed number finds no member and ends in AuthCrash.
        var member = long.TryParse(request.Headers["ovsn"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var ovsn)
            ? state.FindMember(ovsn)
            : null;
        if (member is null || !string.Equals(member.OvToken, (string?)ovparams?["ovToken"], StringComparison.Ordinal))
            return Record(AuthCrash, "The member token is not valid.");
        var record = Record(0);
        record["result"] = new JObject
        {
            ["doToast"] = false,
            ["ovToken"] = state.RotateTokens ? AccountServiceState.NewToken() : member.OvToken,
            ["ovsn"] = member.Ovsn.ToString(CultureInfo.InvariantCulture),
            ["ovsnUserInfo"] = new JObject { ["memType"] = member.MemType },
        };
        return record;
    }

    /// <summary>
    /// Shared by guest sign-in, e-mail sign-in and sign-up. The client needs both values later: the
    /// number for its "ovsn" header and key, the token inside "ovparams".
    /// </summary>
    private static JObject LoginRecord(AccountServiceMember member)
    {
        var record = Record(0);
        record["result"] = new JObject
        {
            ["ovsn"] = member.Ovsn.ToString(CultureInfo.InvariantCulture),
            ["ovToken"] = member.OvToken,
        };
        return record;
    }

    /// <summary>
    /// All three properties are written each time, as JSON null when not given. Callers add
    /// "result" themselves when there is something to return.
    /// </summary>
    private static JObject Record(int code, string? text = null, string? detail = null) => new()
    {
        ["errorCode"] = code,
        ["errorDetail"] = detail,
        ["errorText"] = text,
    };

    /// <summary>
    /// Reads the whole body as bytes, since it is cipher text and not characters. A body that can
    /// seek is rewound first; another is read from where it stands. A client that goes away cancels
    /// the copy.
    /// </summary>
    private static async Task<byte[]> ReadBodyAsync(HttpRequest request)
    {
        // The journal may have read the body first: it leaves it buffered.
        if (request.Body.CanSeek)
            request.Body.Position = 0;
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        return buffer.ToArray();
    }

    private static byte[]? SessionKeyOf(HttpRequest request) =>
        long.TryParse(request.Headers["ovsn"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ovsn)
            ? PellixCipher.SessionKey(ovsn)
            : null;

    /// <summary>
    /// Null stands for a missing key, data the key does not open, or plain bytes that are not
    /// UTF-8; the callers need not tell these apart.
    /// </summary>
    private static string? Decipher(byte[]? key, byte[] data) =>
        key is not null && PellixCipher.TryDecrypt(key, data) is { } plain ? Utf8(plain) : null;

    /// <summary>
    /// Convert.FromHexString throws on an odd length or a character that is no hex digit, such as
    /// "abc" or "zz"; both become null here, as if the header could not be deciphered.
    /// </summary>
    private static string? DecipherHex(byte[]? key, string hex)
    {
        try
        {
            return Decipher(key, Convert.FromHexString(hex));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string? Utf8(byte[] bytes)
    {
        try
        {
            // The second argument makes bad bytes throw. The default decoder would put replacement
            // characters in their place, and a byte such as 0xFF would pass as text.
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static JObject? Parse(string? json)
    {
        if (json is null)
            return null;
        try
        {
            // Valid JSON that is not an object, such as "[1]", becomes null through the cast, just
            // as broken JSON does through the catch.
            return JToken.Parse(json) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
