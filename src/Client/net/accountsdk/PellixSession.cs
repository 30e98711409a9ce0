using System.Globalization;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The SDK's session. The member number is kept in the key-value store ("PellixOvsn", decimal text) and
/// the member token in the encrypted store ("PellixOvToken"); both are written on every set, without
/// forcing the store to disk. The e-mail address, service id and offered login types live for the run.
/// </summary>
public sealed class PellixSession
{
    public const string OvsnKey = "PellixOvsn";
    public const string OvTokenKey = "PellixOvToken";

    private long _ovsn;
    private string _ovToken = string.Empty;

    /// <summary>Reads both stored keys and writes them back through the setters (the token encrypted).</summary>
    public PellixSession()
    {
        var store = EngineRuntime.Current.Store;
        Ovsn = long.TryParse(store.GetString(OvsnKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ovsn) ? ovsn : 0;
        OvToken = ReadToken(store);
    }

    /// <summary>The member serial number; 0 for none.</summary>
    public long Ovsn
    {
        get => _ovsn;
        set
        {
            _ovsn = value;
            EngineRuntime.Current.Store.SetString(OvsnKey, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The member token; empty for none (an empty token is kept as no key at all).</summary>
    public string OvToken
    {
        get => _ovToken;
        set
        {
            _ovToken = value ?? string.Empty;
            if (_ovToken.Length == 0)
                EngineRuntime.Current.Store.DeleteKey(OvTokenKey);
            else
                EncryptedPrefs.SetString(OvTokenKey, _ovToken);
        }
    }

    /// <summary>The address typed in the login window.</summary>
    public string? Email { get; set; }

    public string? ServiceId { get; set; }

    /// <summary>The login types the service offers (<see cref="OvLoginType"/> values); empty until the service entry answers.</summary>
    public List<int> AvailableMemberships { get; set; } = new();

    /// <summary>A member number and a token are stored.</summary>
    public bool HasStoredSignIn => Ovsn != 0 && OvToken.Length > 0;

    // A token an earlier client stored in the clear is taken as it is (and sealed by the setter); a sealed
    // one that does not open reads as none.
    private static string ReadToken(Engine.Storage.KeyValueStore store)
    {
        if (!store.HasKey(OvTokenKey))
            return string.Empty;
        if (!EncryptedPrefs.HoldsEncryptedRecord(OvTokenKey))
            return store.GetString(OvTokenKey, string.Empty);
        return EncryptedPrefs.GetString(OvTokenKey, string.Empty) ?? string.Empty;
    }
}
