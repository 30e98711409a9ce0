namespace CardClient.Engine.Platform;

/// <summary>
/// The application's read-only files shipped beside the program (configuration such as the server
/// addresses). On the desktop this is a plain folder; a path holding "://" would have to be downloaded.
/// </summary>
public static class StreamingAssets
{
    public const string FolderName = "StreamingAssets";

    /// <summary>The folder "StreamingAssets" next to the program's assemblies.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>True when the path names a file that has to be fetched rather than read.</summary>
    public static bool IsRemote(string path) => path.Contains("://", StringComparison.Ordinal);
}
