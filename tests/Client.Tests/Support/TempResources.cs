/*
 * Makes a uniquely named folder under the system temp path, wraps it in a ResourceFolder and
 * deletes the whole tree on Dispose; Write returns the same instance, so calls can be chained.
 */
using CardClient.Engine.Content;

namespace CardClient.Tests.Support;

/// <summary>A resource folder of a test's own, written file by file and removed afterwards.</summary>
public sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "cardclient-resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Folder = new ResourceFolder(Root);
    }

    public string Root { get; }
    public ResourceFolder Folder { get; }

    public TempResources Write(string relativeName, string text)
    {
        var path = Path.Combine(Root, relativeName);
        // WriteAllText makes no folders, so for "a/b.txt" folder "a" is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
