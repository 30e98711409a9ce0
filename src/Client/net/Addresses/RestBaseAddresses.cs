using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The base addresses the REST operations put into the "{$key}" segments of their path templates, by key
/// ("store", "pve", "queue", "leaderboard", "dealship"); set when the server-address file is applied.
/// </summary>
public static class RestBaseAddresses
{
    private static readonly RunScoped<Dictionary<string, string>> table = new(() => new Dictionary<string, string>(StringComparer.Ordinal));

    public static void Set(string key, string address) => table.Value[key] = address;

    /// <summary>The address of the key, or none when it was never set.</summary>
    public static string? Get(string key) => table.Value.GetValueOrDefault(key);
}
