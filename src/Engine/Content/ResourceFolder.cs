using CardClient.Engine.Logging;

namespace CardClient.Engine.Content;

/// <summary>
/// Content shipped with the program, read by relative name ("LookupData/Cards.json"; "/" and "\" both
/// separate folders). Names are resolved inside the root only: a name that would leave it is refused.
/// A missing file reads as null without a word; a file that exists but cannot be read is logged.
/// </summary>
public sealed class ResourceFolder
{
    /// <summary>The folder next to the program that holds its shipped content.</summary>
    public const string FolderName = "Resources";

    public ResourceFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The program's own resource folder.</summary>
    public static ResourceFolder ForApplication() => new(Path.Combine(AppContext.BaseDirectory, FolderName));

    public string Root { get; }

    /// <summary>The folder's files loaded as assets by name.</summary>
    public ResourceAssets Assets => _assets ??= new ResourceAssets(this);

    private ResourceAssets? _assets;

    public bool Exists(string name) => Resolve(name) is { } path && File.Exists(path);

    public string? ReadText(string name) => Read(name, File.ReadAllText);

    public byte[]? ReadBytes(string name) => Read(name, File.ReadAllBytes);

    /// <summary>
    /// The relative names (with "/") of the files directly in a folder whose names end in
    /// <paramref name="extension"/> (any when null), in ordinal order; empty when the folder is missing.
    /// </summary>
    public IReadOnlyList<string> List(string folder, string? extension = null)
    {
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir))
            return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(dir)
                .Where(f => extension is null || f.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not list the resources in {dir}: {e.Message}", "Content");
            return Array.Empty<string>();
        }
    }

    private T? Read<T>(string name, Func<string, T> read) where T : class
    {
        var path = Resolve(name);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not read the resource {name}: {e.Message}", "Content");
            return null;
        }
    }

    /// <summary>The full path of a relative name, or null for a name that is rooted or leaves the folder.</summary>
    private string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name))
            return Root;
        var relative = name.Replace('\\', '/').Replace('/', Path.DirectorySeparatorChar).TrimEnd(Path.DirectorySeparatorChar);
        if (Path.IsPathRooted(relative))
            return Refuse(name);
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var inside = full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : Refuse(name);
    }

    private static string? Refuse(string name)
    {
        PlatformLog.Warning($"Refused the resource name '{name}': it leaves the resource folder.", "Content");
        return null;
    }
}
