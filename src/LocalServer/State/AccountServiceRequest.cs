namespace CardClient.LocalServer.State;

/// <summary>One request as the account service received and read it.</summary>
/// <param name="Operation">The path below the service's base, such as "/sdk/signIn.qz".</param>
/// <param name="Headers">The headers in the order they arrived.</param>
/// <param name="Body">The body's bytes as sent (ciphered).</param>
/// <param name="Json">The deciphered body; none when it did not decipher.</param>
/// <param name="OvParams">The deciphered "ovparams" header; none when it did not decipher.</param>
public sealed record AccountServiceRequest(
    string Operation,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[] Body,
    string? Json,
    string? OvParams)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
