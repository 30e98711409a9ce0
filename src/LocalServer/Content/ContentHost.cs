using System.Security;
using System.Text;
using CardClient.LocalServer.Faults;

namespace CardClient.LocalServer.Content;

/// <summary>
/// The content host: the built bundles, their manifests and the bundle lists (folder "bundles"), the
/// rule sets (folder "rulesets") and the mission templates (folder "missions"). The bundles are served under two roots: "content" (found through a
/// storage listing, "/?prefix=content") and "cdn/{platform}" (found through the platform's bundle list).
/// For tests it has fault switches: an empty list, a bundle listed twice, a bundle whose bytes no longer
/// match its manifest's CRC, a bundle served as other bytes that its manifest vouches for, a manifest that
/// answers with an error status, and a file whose request stalls.
/// </summary>
public sealed class ContentHost
{
    /// <summary>The storage key prefix of the bundles, and the path they are served under.</summary>
    public const string ListingPrefix = "content";

    public const string CdnPath = "cdn";

    private readonly object _gate = new();
    private readonly FaultScript _faults;
    private readonly HashSet<string> _duplicates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongCrc = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] File, uint Crc)> _instead = new(StringComparer.Ordinal);
    private bool _emptyList;

    internal ContentHost(string folder, FaultScript faults)
    {
        Folder = folder;
        _faults = faults;
    }

    /// <summary>The folder holding "bundles" and "rulesets".</summary>
    public string Folder { get; }

    public string BundlesFolder => Path.Combine(Folder, "bundles");
    public string RulesetsFolder => Path.Combine(Folder, "rulesets");
    public string MissionsFolder => Path.Combine(Folder, "missions");

    /// <summary>The bundle lists and the listing name no bundle.</summary>
    public bool EmptyList
    {
        get { lock (_gate) return _emptyList; }
        set { lock (_gate) _emptyList = value; }
    }

    /// <summary>The bundle lists and the listing name the bundle twice.</summary>
    public void ListTwice(string bundle)
    {
        lock (_gate) _duplicates.Add(bundle);
    }

    /// <summary>The bundle is served with one byte changed, so that its CRC does not match its manifest.</summary>
    public void ServeWrongCrc(string bundle)
    {
        lock (_gate) _wrongCrc.Add(bundle);
    }

    /// <summary>The bundle is served as the given file, and its manifest names the given CRC (the file's own, to get past the check).</summary>
    public void ServeInstead(string bundle, byte[] file, uint crc)
    {
        lock (_gate) _instead[bundle] = (file.ToArray(), crc);
    }

    /// <summary>The bundle's manifest answers with the status under both roots.</summary>
    public void FailManifest(string bundle, int status = 404)
    {
        foreach (var route in RoutesOf(bundle + ".manifest"))
            _faults.Set(route, RouteFault.Answer(status, "Not here"));
    }

    /// <summary>Requests of the file (a bundle, a manifest or a list) are held without an answer under both roots.</summary>
    public void Stall(string file)
    {
        foreach (var route in RoutesOf(file))
            _faults.Set(route, new RouteFault { Hold = true });
    }

    public void ClearFaults()
    {
        lock (_gate)
        {
            _emptyList = false;
            _duplicates.Clear();
            _wrongCrc.Clear();
            _instead.Clear();
        }
    }

    /// <summary>The names of the built bundles, in ordinal order.</summary>
    public IReadOnlyList<string> BundleNames =>
        Files().Where(f => f.EndsWith(".manifest", StringComparison.Ordinal) && File.Exists(Path.Combine(BundlesFolder, f[..^".manifest".Length])))
            .Select(f => f[..^".manifest".Length]).ToArray();

    /// <summary>A file of the bundles folder by its exact name (a bundle with its fault applied), or null.</summary>
    internal byte[]? ReadBundleFile(string name)
    {
        if (!Files().Contains(name))
            return null;
        var bytes = File.ReadAllBytes(Path.Combine(BundlesFolder, name));
        lock (_gate)
        {
            if (_wrongCrc.Contains(name) && bytes.Length > 0)
                bytes[^1] ^= 0xFF;
            if (_instead.TryGetValue(name, out var instead))
                return instead.File.ToArray();
            if (name.EndsWith(".manifest", StringComparison.Ordinal) && _instead.TryGetValue(name[..^".manifest".Length], out var vouched))
                return Encoding.UTF8.GetBytes(WithCrc(Encoding.UTF8.GetString(bytes), vouched.Crc));
        }
        if (IsBundleList(name))
            return Encoding.UTF8.GetBytes(AdjustList(Encoding.UTF8.GetString(bytes)));
        return bytes;
    }

    internal byte[]? ReadRuleset(string name)
    {
        if (!Directory.Exists(RulesetsFolder) || !Directory.EnumerateFiles(RulesetsFolder).Select(Path.GetFileName).Contains(name))
            return null;
        return File.ReadAllBytes(Path.Combine(RulesetsFolder, name));
    }

    /// <summary>A mission template by its file name, or null.</summary>
    internal string? ReadMissionTemplate(string name)
    {
        if (!Directory.Exists(MissionsFolder) || !Directory.EnumerateFiles(MissionsFolder).Select(Path.GetFileName).Contains(name))
            return null;
        return File.ReadAllText(Path.Combine(MissionsFolder, name));
    }

    /// <summary>The storage listing (one page) of the keys that start with the prefix.</summary>
    internal string Listing(string prefix)
    {
        var keys = new List<string>();
        if (!EmptyList)
        {
            foreach (var file in Files())
            {
                keys.Add(ListingPrefix + "/" + file);
                lock (_gate)
                {
                    if (_duplicates.Contains(file))
                        keys.Add(ListingPrefix + "/" + file);
                }
            }
        }
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        xml.Append("<ListBucketResult xmlns=\"http://s3.amazonaws.com/doc/2006-03-01/\">\n");
        xml.Append("  <Name>").Append(ListingPrefix).Append("</Name>\n");
        xml.Append("  <Prefix>").Append(SecurityElement.Escape(prefix)).Append("</Prefix>\n");
        xml.Append("  <IsTruncated>false</IsTruncated>\n");
        foreach (var key in keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            xml.Append("  <Contents>\n    <Key>").Append(SecurityElement.Escape(key)).Append("</Key>\n  </Contents>\n");
        xml.Append("</ListBucketResult>\n");
        return xml.ToString();
    }

    private IEnumerable<string> RoutesOf(string file)
    {
        yield return ListingPrefix + "/" + file;
        foreach (var list in Files().Where(IsBundleList))
            yield return $"{CdnPath}/{list[..^".manifest".Length]}/{file}";
    }

    private static string WithCrc(string manifest, uint crc) =>
        string.Join("\n", manifest.Split('\n').Select(l => l.StartsWith("CRC: ", StringComparison.Ordinal)
            ? "CRC: " + crc.ToString(System.Globalization.CultureInfo.InvariantCulture) + (l.EndsWith('\r') ? "\r" : "")
            : l));

    private static bool IsBundleList(string name) => name.StartsWith("Standalone", StringComparison.Ordinal) && name.EndsWith(".manifest", StringComparison.Ordinal);

    private string AdjustList(string text)
    {
        if (EmptyList)
            return string.Join("\n", text.Split('\n').Where(l => !l.TrimStart().StartsWith("Name", StringComparison.Ordinal)));
        var lines = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            lines.Add(line);
            var trimmed = line.Trim();
            lock (_gate)
            {
                if (trimmed.StartsWith("Name: ", StringComparison.Ordinal) && _duplicates.Contains(trimmed["Name: ".Length..]))
                    lines.Add(line);
            }
        }
        return string.Join("\n", lines);
    }

    private IReadOnlyList<string> Files() =>
        Directory.Exists(BundlesFolder)
            ? Directory.EnumerateFiles(BundlesFolder).Select(f => Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
}
