using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.State;

/// <summary>One request as the account service received and read it.</summary>
/// <param name="Operation">The path below the service's base, such as "/sdk/signIn.qz".</param>
/// <param name="Headers">The headers in the order they arrived.</param>
/// <param name="Body">The body's bytes as sent (ciphered).</param>
/// <param name="Json">The deciphered body with a password it held replaced by <see cref="HiddenPassword"/>; none when it did not decipher.</param>
/// <param name="OvParams">The deciphered "ovparams" header; none when it did not decipher.</param>
/// <param name="Password">The digest of the password the body held; none when it held none.</param>
public sealed record AccountServiceRequest(
    string Operation,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[] Body,
    string? Json,
    string? OvParams,
    PasswordDigest? Password = null)
{
    public const string HiddenPassword = "(password)";

    private const string PasswordMember = "passwd";

    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>The body held this password.</summary>
    public bool SentPassword(string candidate) => Password?.Matches(candidate) == true;

    /// <summary>The request as it is kept: the deciphered body's password only as a digest.</summary>
    internal static AccountServiceRequest Keep(string operation, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body, string? json, string? ovParams)
    {
        if (ObjectOf(json) is { } record && record[PasswordMember] is JValue { Type: JTokenType.String } value
            && value.Value<string>() is { Length: > 0 } password)
        {
            record[PasswordMember] = HiddenPassword;
            return new AccountServiceRequest(operation, headers, body, record.ToString(Formatting.None), ovParams, PasswordDigest.Of(password));
        }
        return new AccountServiceRequest(operation, headers, body, json, ovParams);
    }

    private static JObject? ObjectOf(string? json)
    {
        if (json is null)
            return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            return JToken.ReadFrom(reader) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
