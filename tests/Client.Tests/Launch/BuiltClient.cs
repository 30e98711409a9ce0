using System.Globalization;
using System.Text.RegularExpressions;
using CardClient.Launch;

namespace CardClient.Tests.Launch;

/// <summary>Copies of the built client (with its local server) whose shipped addresses name a port of the test's own.</summary>
public static partial class BuiltClient
{
    /// <summary>A copy in <paramref name="folder"/>/client whose address files name <paramref name="port"/> (a free one when none).</summary>
    public static (Uri Address, string Program) Copy(string folder, int? port = null)
    {
        var chosen = port ?? LaunchFixtures.FreePort();
        var address = new Uri($"http://127.0.0.1:{chosen}/");
        var built = Folder();
        var copy = Path.Combine(folder, "client");
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        Assert.True(File.Exists(ServerAssembly(copy)), "the client's build ships its local server");
        // Every address of the shipped files (the game server's, the profiles', the account service's) is the server's.
        foreach (var shipped in new[] { Path.Combine(copy, "StreamingAssets", "serverAddresses.json"), Path.Combine(copy, "Resources", "PellixInfo.json") })
            File.WriteAllText(shipped, ShippedPort().Replace(File.ReadAllText(shipped), "127.0.0.1:" + chosen.ToString(CultureInfo.InvariantCulture)));
        return (address, Path.Combine(copy, "CardClient.dll"));
    }

    /// <summary>The local server's assembly in a copy of the client.</summary>
    public static string ServerAssembly(string clientFolder) => Path.Combine(clientFolder, LocalServerLaunch.FolderName, LocalServerProcess.AssemblyFileName);

    /// <summary>src/Client's output of the configuration these tests were built in.</summary>
    public static string Folder()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = testOutput.Parent!.Name;
        var root = testOutput;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CardClient.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        var folder = Path.Combine(root.FullName, "src", "Client", "bin", configuration, testOutput.Name);
        Assert.True(File.Exists(Path.Combine(folder, "CardClient.dll")), $"the client is built in {folder}");
        return folder;
    }

    [GeneratedRegex(@"127\.0\.0\.1:5080")]
    private static partial Regex ShippedPort();
}
