/*
 * Fixes the JSON the account SDK exchanges: how member numbers are read and written, the exact
 * text of each request body, and the shape of results handed to the listener. Writing goes through
 * PellixConstants.Write or OvResult, and reading through Json.NET with
 * PellixConstants.JsonSettings. Bodies are compared as whole strings, so a changed name, order,
 * null or default value fails a case. Requests are built with PellixNoEncryption, since only their
 * plain JSON matters here.
 */
using Newtonsoft.Json.Linq;
using CardClient.Net.AccountSdk;
using CardClient.Tests.Support;
using Newtonsoft.Json;

namespace CardClient.Tests.Net.AccountSdk;

public sealed class PellixJsonTests : ClientTest
{
    /// <summary>
    /// Carries no attributes, so the string form of the number comes from the shared JSON setup and
    /// not from this class.
    /// </summary>
    private sealed class Holder
    {
        public long Ovsn { get; set; }
    }

    /// <summary>
    /// Surrounding spaces and a minus sign are accepted in the string form. The long.MaxValue row
    /// shows that no digit is lost, as would happen if the value passed through a double.
    /// </summary>
    [Theory]
    [InlineData("{\"ovsn\":12345}", 12345L)]
    [InlineData("{\"ovsn\":\"12345\"}", 12345L)]
    [InlineData("{\"ovsn\":\" -12345 \"}", -12345L)]
    [InlineData("{\"ovsn\":\"9223372036854775807\"}", long.MaxValue)]
    public void A_member_number_reads_from_a_json_integer_or_a_decimal_string(string json, long expected) =>
        Assert.Equal(expected, JsonConvert.DeserializeObject<Holder>(json, PellixConstants.JsonSettings)!.Ovsn);

    /// <summary>
    /// Throws wants exactly PellixConversionException, so the converter's exception must arrive
    /// unwrapped. Blank text counts as empty, and 1.5 is refused, not rounded. The messages name
    /// the JSON token type and not the offending text, so 12a is reported as String.
    /// </summary>
    [Theory]
    [InlineData("{\"ovsn\":null}", "Cannot convert null to long.")]
    [InlineData("{\"ovsn\":\"\"}", "Cannot convert empty string to long.")]
    [InlineData("{\"ovsn\":\"  \"}", "Cannot convert empty string to long.")]
    [InlineData("{\"ovsn\":\"12a\"}", "Cannot convert token String to long.")]
    [InlineData("{\"ovsn\":true}", "Cannot convert token Boolean to long.")]
    [InlineData("{\"ovsn\":1.5}", "Cannot convert token Float to long.")]
    [InlineData("{\"ovsn\":{}}", "Cannot convert token StartObject to long.")]
    public void A_member_number_that_is_no_integer_fails_with_the_converters_text(string json, string message) =>
        Assert.Equal(message, Assert.Throws<PellixConversionException>(() => JsonConvert.DeserializeObject<Holder>(json, PellixConstants.JsonSettings)).Message);

    [Fact]
    public void A_member_number_is_written_as_a_decimal_string()
    {
        Assert.Equal("{\"ovsn\":\"12345\"}", PellixConstants.Write(new Holder { Ovsn = 12345 }));
        Assert.True(new LongAsStringJsonConverter().CanConvert(typeof(long)));
        // The converter claims plain long only; long? and int are left to Json.NET's usual
        // handling.
        Assert.False(new LongAsStringJsonConverter().CanConvert(typeof(long?)));
        Assert.False(new LongAsStringJsonConverter().CanConvert(typeof(int)));
    }

    [Fact]
    public void A_guest_login_body_holds_its_members_in_order_with_nulls_written()
    {
        var request = new PellixLoginRequest(PellixRequestType.LoginWithGuest, new PellixSession(), new PellixNoEncryption())
        {
            Uuid2 = "device-1",
            MemType = 9999,
            Device = new PellixDeviceInfo { Device = "Phone" },
        };
        // The Device property goes out as "optional", and the unset userId and passwd stay in the
        // body as null. The session and cipher given to the constructor must not appear.
        Assert.Equal("{\"uuid2\":\"device-1\",\"userId\":null,\"passwd\":null,\"memType\":9999,\"optional\":{\"device\":\"Phone\"}}", PellixConstants.Write(request));
    }

    /// <summary>
    /// Rows hold functions, so each case builds its request from the session the test passes in.
    /// Email is written as userID in these bodies, while the login body above spells it userId; the
    /// case of the last letter matters. Unset mcc and mnc are still written, as 0.
    /// </summary>
    public static TheoryData<Func<PellixSession, object>, string> Bodies => new()
    {
        { s => new PellixGetUserInfoRequest(s, new PellixNoEncryption()), "{}" },
        { s => new PellixEnterRequest(s, new PellixNoEncryption()), "{\"mcc\":0,\"mnc\":0}" },
        { s => new PellixCheckEmailAccountRegisteredRequest(s, new PellixNoEncryption()) { Email = "a@b.c" }, "{\"userID\":\"a@b.c\"}" },
        { s => new PellixEmailAccountResetPasswordRequest(s, new PellixNoEncryption()) { Email = "a@b.c" }, "{\"userID\":\"a@b.c\"}" },
        { s => new PellixEmailAccountSignUpRequest(s, new PellixNoEncryption()) { Uuid2 = "d", Email = "a@b.c", Passwd = "pw" }, "{\"uuid2\":\"d\",\"userID\":\"a@b.c\",\"passwd\":\"pw\"}" },
        { s => new PellixGetEmailUserInfoRequest(s, new PellixNoEncryption()), "{}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_request_body_is_its_public_properties_under_their_wire_names(Func<PellixSession, object> make, string body) =>
        Assert.Equal(body, PellixConstants.Write(make(new PellixSession())));

    [Fact]
    public void A_result_for_the_listener_has_camel_case_names_nulls_and_the_member_number_as_a_string()
    {
        var json = OvResult.JsonOf(new PellixGetUserInfoResult
        {
            Result = new PellixGetUserInfoResult.UserInfoData { Ovsn = 77, OvToken = "tok", OvsnUserInfo = new PellixUserInfo { MemType = 9999 } },
        });

        Assert.Equal(0, (int)json["errorCode"]!);
        // An absent key would give a C# null and fail on Type, so this proves the key is present
        // with a JSON null.
        Assert.Equal(JTokenType.Null, json["errorText"]!.Type);
        Assert.Equal(JTokenType.Null, json["errorDetail"]!.Type);
        Assert.Equal("{\"doToast\":false,\"ovToken\":\"tok\",\"ovsn\":\"77\",\"ovsnUserInfo\":{\"memType\":9999}}", json["result"]!.ToString(Formatting.None));
        // A local failure carries the code alone, without the null members of a service result.
        Assert.Equal("{\"errorCode\":-1}", OvResult.LocalFailureJson().ToString(Formatting.None));
    }

    [Fact]
    public void A_service_entry_answer_reads_its_country_service_and_offered_login_types()
    {
        var answer = JsonConvert.DeserializeObject<PellixEnterResult>(
            "{\"errorCode\":0,\"errorDetail\":null,\"errorText\":null,\"result\":{\"country\":\"US\",\"service\":{\"title\":\"T\",\"loginUiType\":\"u\",\"useMemberships\":[9999,4]}}}",
            PellixConstants.JsonSettings)!;
        Assert.Equal("US", answer.Result!.Country);
        Assert.Equal("T", answer.Result.Service!.Title);
        // The order of the list is kept: 9999 is the memType of the guest body above, and 4 is the
        // one an e-mail login sends.
        Assert.Equal(new[] { 9999, 4 }, answer.Result.Service.UseMemberships);
    }
}
