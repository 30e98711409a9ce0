using System.Security.Cryptography;
using CardClient.Engine.Logging;

namespace CardClient.Shell;

/// <summary>
/// The random secret from which the encrypted store derives its keys, made once per user and kept in the
/// user's data folder in a file that only the user may read (mode 0600 on Unix; on Windows the per-user
/// data folder's own access rules). The device id would not do: it is stored in clear beside the values.
/// </summary>
internal static class EncryptedPrefsSecret
{
    public const string FILE_NAME = "prefs.secret";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int SecretBytes = 32;

    /// <summary>The kept secret, or a new one written in its place; never fails (an unwritable folder gives a secret for this run only).</summary>
    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length >= AESThenHMAC.MinPasswordLength)
                {
                    KeepPrivate(path);
                    return kept;
                }
                PlatformLog.Error($"The secret in {path} is unusable; a new one replaces it, and values encrypted under the old one read as missing.", "Storage");
            }
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes));
            Write(path, secret);
            return secret;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not keep the secret of the encrypted store in {path} ({e.Message}); values encrypted in this run will not read in the next.", "Storage");
            return Convert.ToBase64String(RandomNumberGenerator.GetBytes(SecretBytes));
        }
    }

    private static void Write(string path, string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
            File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Made private from the start, so the secret is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(tmp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(secret);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        KeepPrivate(path);
    }

    /// <summary>Takes away any access of group and others (the umask or a copy may have granted some).</summary>
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        var mode = File.GetUnixFileMode(path);
        if (mode == OwnerOnly)
            return;
        File.SetUnixFileMode(path, OwnerOnly);
        if ((mode & ~OwnerOnly) != 0)
            PlatformLog.Warning($"The secret in {path} was readable by others; it is now readable only by its owner.", "Storage");
    }
}
