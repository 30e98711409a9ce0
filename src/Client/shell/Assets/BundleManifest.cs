using System.Globalization;

namespace CardClient.Shell;

/// <summary>
/// The parsed text manifest of one bundle: its CRC, its assets with their kinds and the bundles it
/// depends on. The text is read up to its first empty line:
/// <code>
/// CRC: 123456789
/// Assets:
/// - Assets/mainui/Art/Icon.png
/// Dependencies:
/// - StandaloneLinux64/common
/// </code>
/// </summary>
public sealed class BundleManifest
{
    public const string KEY_CRC = "CRC";
    public const string KEY_ASSETS = "Assets";
    public const string KEY_DEPENDENCIES = "Dependencies";

    /// <summary>A manifest of the bundle beside <paramref name="manifestURI"/>, still empty.</summary>
    public BundleManifest(string manifestURI)
    {
        BundleURI = ToBundleURI(manifestURI);
        var slash = BundleURI.LastIndexOf('/');
        var last = slash < 0 ? BundleURI : BundleURI[(slash + 1)..];
        var dot = last.LastIndexOf('.');
        Name = dot < 0 ? last : last[..dot];
    }

    /// <summary>The bundle name: the last part of the address without its ending.</summary>
    public string Name { get; }

    public string BundleURI { get; }

    /// <summary>0 when the manifest has none or it cannot be read.</summary>
    public uint CRC { get; private set; }

    public HashSet<string> Assets { get; } = new(StringComparer.Ordinal);
    public List<AssetManifest> AssetManifests { get; } = new();
    public List<string> Dependencies { get; } = new();

    public bool HasDependencies => Dependencies.Count > 0;

    /// <summary>The manifest address up to its last ".".</summary>
    public static string ToBundleURI(string manifestURI)
    {
        var dot = manifestURI.LastIndexOf('.');
        return dot < 0 ? manifestURI : manifestURI[..dot];
    }

    /// <summary>The bundle lists the asset (with that kind, unless the kind is <see cref="AssetManifest.Type.Unknown"/>).</summary>
    public bool Contains(string assetName, AssetManifest.Type kind)
    {
        if (!Assets.Contains(assetName))
            return false;
        return kind == AssetManifest.Type.Unknown || AssetManifests.Any(a => a.IsEqual(assetName, kind));
    }

    public void Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        using var reader = new StringReader(text);
        while (ReadLine(reader) is { Length: > 0 } line)
        {
            if (line.StartsWith(KEY_CRC, StringComparison.Ordinal))
                ReadCrc(line);
            else if (line.StartsWith(KEY_ASSETS, StringComparison.Ordinal))
                ReadList(reader, AddAsset);
            else if (line.StartsWith(KEY_DEPENDENCIES, StringComparison.Ordinal))
                ReadList(reader, path => Dependencies.Add(path[(path.LastIndexOf('/') + 1)..]));
        }
    }

    public override string ToString() => $"{Name} ({BundleURI})";

    private static string? ReadLine(StringReader reader) => reader.ReadLine()?.TrimEnd('\r');

    private void ReadCrc(string line)
    {
        var pieces = line.Split(':');
        if (pieces.Length > 1 && uint.TryParse(pieces[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var crc))
            CRC = crc;
        else
            GameDebug.Error(LogGroup.AssetManager, "Failed to parse CRC in AssetManifest {0}", BundleURI);
    }

    private static void ReadList(StringReader reader, Action<string> add)
    {
        while (reader.Peek() == '-')
        {
            var line = ReadLine(reader)!;
            var rest = line.Length > 2 ? line[2..].Trim() : string.Empty;
            if (rest.Length > 0)
                add(rest);
        }
    }

    private void AddAsset(string path)
    {
        var slash = path.LastIndexOf('/');
        var file = path[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        var name = dot < 0 ? file : file[..dot];
        Assets.Add(name);
        AssetManifests.Add(new AssetManifest(name, AssetManifest.FromPath(path)));
    }
}
