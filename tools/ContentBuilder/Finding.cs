namespace CardClient.ContentBuilder;

/// <summary>A fault (or warning) in content: the file relative to the content folder, the line (0 unknown), the message.</summary>
public sealed record Finding(string File, int Line, string Message)
{
    public string Where => Line > 0 ? $"{File}({Line})" : File;

    public override string ToString() => $"{Where}: {Message}";
}

/// <summary>One bundle as built: its file, CRC and what its manifest lists.</summary>
public sealed record BuiltBundle(string Name, IReadOnlyList<string> Dependencies, IReadOnlyList<string> AssetPaths, byte[] File, uint Crc);

/// <summary>What a build found and made.</summary>
public sealed class BuildResult
{
    public List<Finding> Errors { get; } = new();
    public List<Finding> Warnings { get; } = new();
    public List<BuiltBundle> Bundles { get; } = new();

    /// <summary>The output files that were (re)written; files already holding the same bytes are left alone.</summary>
    public List<string> Written { get; } = new();

    public bool Succeeded => Errors.Count == 0;
}
