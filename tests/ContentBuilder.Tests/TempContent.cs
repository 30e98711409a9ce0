/*
 * Gives a test a private folder tree to build from and into. Write fills the content side, Build
 * runs the build over it, and Dispose deletes the whole tree, so results must be read before then.
 */
namespace CardClient.ContentBuilder.Tests;

/// <summary>A content folder of a test's own (with an output folder beside it), removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // The random part keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "cardclient-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content", "bundles"));
    }

    public string Root { get; }
    public string Content => Path.Combine(Root, "content");
    public string Output => Path.Combine(Root, "out");

    /// <summary>
    /// Creates missing parent folders, replaces an existing file and returns the same object, so
    /// calls can be chained.
    /// </summary>
    public TempContent Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public BuildResult Build() => ContentBuild.Run(Content, Output);

    /// <summary>The repository's own content folder.</summary>
    public static string Shipped()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CardClient.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
