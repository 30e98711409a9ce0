using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Storage;

namespace CardClient.Shell;

/// <summary>
/// Text values kept in the key-value store encrypted and authenticated (see <see cref="AESThenHMAC"/>);
/// key names stay in clear. The password is a random secret of this user's installation, read on first
/// use, unless <see cref="SetPassword"/> replaces it for the rest of the run. A stored value that is
/// malformed, forged or sealed under another password reads as missing and is logged.
/// Numbers are written and read in the invariant culture, so a value reads the same on every machine.
/// </summary>
public static class EncryptedPrefs
{
    private static readonly RunScoped<string?> password = new(() => null);

    private static KeyValueStore Store => EngineRuntime.Current.Store;

    private static string Password =>
        password.Value ??= EncryptedPrefsSecret.LoadOrCreate(EngineRuntime.Current.Options.DataFolder);

    /// <summary>The decrypted value; the default when the key is not stored or its value does not open.</summary>
    public static string? GetString(string key, string? defaultValue = null)
    {
        var store = Store;
        if (!store.HasKey(key))
            return defaultValue;
        if (AESThenHMAC.TryDecrypt(store.GetString(key, string.Empty), Password, out var value, out var error))
            return value;
        GameDebug.Error("The encrypted value of {0} could not be read ({1}); it reads as missing.", key, error);
        return defaultValue;
    }

    /// <summary>Stores the value under fresh salts and a fresh vector; false (logged, nothing stored) for an empty value or a short password.</summary>
    public static bool SetString(string key, string? value)
    {
        if (!AESThenHMAC.TryEncrypt(value, Password, out var sealedText, out var error))
        {
            GameDebug.Error("{0}", error);
            return false;
        }
        Store.SetString(key, sealedText);
        return true;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static bool SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Whether the key holds a value shaped as an encrypted record; false for a value an earlier client
    /// stored in the clear (callers that migrate such values read it with the store itself).
    /// </summary>
    public static bool HoldsEncryptedRecord(string key) => Store.HasKey(key) && AESThenHMAC.HasSealedShape(Store.GetString(key, string.Empty));

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key of the store, encrypted or not.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();

    public static void SetPassword(string secret) => password.Value = secret;

    /// <summary>Forgets the password, so that the next use reads the secret of the current data folder.</summary>
}
