using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace CardClient.LocalServer.State;

/// <summary>
/// Where the stand-in account service takes its common request key and service id: the options, else
/// the client's settings file shipped beside the server ("Resources/PellixInfo.json"), else a random key
/// of its own. No key is written into the code.
/// </summary>
internal static class AccountServiceSettings
{
    public const string SettingsFile = "Resources/PellixInfo.json";
    public const string DefaultServiceId = "cardclient-local";

    public static AccountServiceState Create(LocalServerOptions options, World.WorldStore world)
    {
        var (fileKey, fileServiceId) = ReadShipped();
        var keyHex = options.AccountServiceKey ?? fileKey;
        byte[] key;
        try
        {
            key = keyHex is { Length: 32 } ? Convert.FromHexString(keyHex) : RandomNumberGenerator.GetBytes(16);
        }
        catch (FormatException)
        {
            key = RandomNumberGenerator.GetBytes(16);
        }
        return new AccountServiceState(key, options.AccountServiceId ?? fileServiceId ?? DefaultServiceId,
            options.Journal ? options.JournalEntries : 0, world);
    }

    private static (string? Key, string? ServiceId) ReadShipped()
    {
        var path = Path.Combine(AppContext.BaseDirectory, SettingsFile);
        if (!File.Exists(path))
            return (null, null);
        try
        {
            var settings = JObject.Parse(File.ReadAllText(path));
            return ((string?)settings["CommonAesKey"], (string?)settings["ServiceId"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            return (null, null);
        }
    }
}
