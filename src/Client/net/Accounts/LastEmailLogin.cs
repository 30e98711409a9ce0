using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The e-mail and password of the last e-mail sign-in, kept for the log-in panel to fill in next time.
/// They are kept only in the encrypted store (sealed under this installation's own secret), never in clear.
/// </summary>
public static class LastEmailLogin
{
    public const string LAST_EMAIL_LOGIN_KEY = "LastLoginEmail";
    public const string LAST_PASSWORD_KEY = "LastLoginPassword";

    /// <summary>Keeps both; false (nothing kept) unless both are non-empty and were sealed.</summary>
    public static bool Keep(string? email, string? password)
    {
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password))
            return false;
        return EncryptedPrefs.SetString(LAST_EMAIL_LOGIN_KEY, email) && EncryptedPrefs.SetString(LAST_PASSWORD_KEY, password);
    }

    /// <summary>The kept e-mail; none when nothing (or nothing that opens) is kept.</summary>
    public static string? Email => EncryptedPrefs.GetString(LAST_EMAIL_LOGIN_KEY);

    /// <summary>The kept password; none when nothing (or nothing that opens) is kept.</summary>
    public static string? Password => EncryptedPrefs.GetString(LAST_PASSWORD_KEY);
}
