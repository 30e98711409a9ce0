namespace CardClient.Tests.Window;

/// <summary>
/// A window test's own folder (its screenshots, its window's store), removed when the test is done. Made
/// only where there is a display: elsewhere the test is skipped.
/// </summary>
internal sealed class WindowFolder : IDisposable
{
    private WindowFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>A fresh folder named after the test ("window-scene" and a unique part), not yet made.</summary>
    public static WindowFolder ForTest(string name)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        return new WindowFolder(System.IO.Path.Combine(System.IO.Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N")));
    }

    /// <summary>The path of a file in the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
