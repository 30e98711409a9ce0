namespace CardClient.Engine.Platform;

/// <summary>Where the client keeps its files for this user: the store, the logs, the device id.</summary>
public static class DataFolder
{
    /// <summary>Overrides the folder; tests and side-by-side installs set it.</summary>
    public const string EnvironmentVariable = "CARDCLIENT_DATA_DIR";

    public static string Default()
    {
        var overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "CardClient");
    }
}
