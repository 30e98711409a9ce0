using System.Globalization;
using System.Xml;
using CardClient.Net;
using CardClient.Shell.AssetManagement;

namespace CardClient.Shell;

/// <summary>
/// Discovery: the bundle addresses under the asset root (the platform bundle list when the root contains
/// "cdn", else the storage listing), then every bundle's manifest. Each discovery ends in exactly one call
/// of the listeners: true when every listed bundle has its manifest; false when the list names no bundle
/// or cannot be read, or a manifest download fails (the download queue retries and fails a stuck one).
/// </summary>
public sealed partial class AssetManager
{
    private List<WWWRequest> manifestRequests = new();
    private WWWRequest? listRequest;
    private int discovery;
    private bool discoveryEnded;

    /// <summary>
    /// Adds the listener (once: a listener already registered is not added again) and starts a new
    /// discovery from an empty address list, keeping the manifests that already arrived.
    /// </summary>
    public void Init(string rootDir, InitializedDelegate? onInit)
    {
        if (onInit is not null && !Callbacks.Holds(onInitialized, onInit))
            onInitialized += onInit;
        LoadURIs(rootDir ?? string.Empty);
    }

    private void LoadURIs(string rootDir)
    {
        discovery++;
        discoveryEnded = false;
        bundleURIs.Clear();
        CancelDiscoveryDownloads();
        if (rootDir.Contains("cdn", StringComparison.Ordinal))
            LoadManifestOfManifests(rootDir);
        else
            LoadS3Listing(rootDir);
    }

    /// <summary>The platform word of the bundle list: the first of these the root contains.</summary>
    public static string PlatformWord(string rootDir)
    {
        (string Part, string Word)[] words =
        {
            ("Windows", "StandaloneWindows64"), ("Linux", "StandaloneLinux64"), ("Mac", "StandaloneOSX"),
            ("Android", "Android"), ("iOS", "iOS"), ("WebGL", "WebGL"),
        };
        foreach (var (part, word) in words)
        {
            if (rootDir.Contains(part, StringComparison.Ordinal))
                return word;
        }
        return string.Empty;
    }

    /// <summary>The storage listing's address for a root: "{scheme}://{authority}?prefix={path without its first character}".</summary>
    public static string? S3ListingURI(string rootDir)
    {
        if (!Uri.TryCreate(rootDir, UriKind.Absolute, out var root))
            return null;
        var path = root.PathAndQuery;
        return string.Format(CultureInfo.InvariantCulture, "{0}://{1}?prefix={2}", root.Scheme, root.Authority, path.Length > 0 ? path[1..] : path);
    }

    private void LoadManifestOfManifests(string rootDir)
    {
        var uri = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.manifest", rootDir, PlatformWord(rootDir));
        var current = discovery;
        listRequest = WWWManager.Instance.RequestText(uri, r => OnManifestOfManifestsComplete(r, current));
    }

    private void OnManifestOfManifestsComplete(WWWRequest request, int current)
    {
        if (current != discovery)
            return;
        listRequest = null;
        var text = request.HasFailed ? null : request.Text;
        var slash = request.URI.LastIndexOf('/');
        var baseUri = slash < 0 ? request.URI : request.URI[..slash];
        foreach (var name in ReadListNames(text))
            AddBundleURI(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", baseUri, name));
        if (bundleURIs.Count == 0)
        {
            GameDebug.Error("Manifest-of-Manifests Listing Response\n{0}", text ?? request.Error);
            GameDebug.Critical("The bundle list {0} names no bundle", request.URI);
            EndDiscovery(false);
            return;
        }
        LoadManifests();
    }

    /// <summary>
    /// The names of the "Name" lines up to the first empty line: the trimmed text after the last ":"
    /// ("Name: mainui" and "Name:mainui" both give "mainui"); an empty one is skipped.
    /// </summary>
    public static IEnumerable<string> ReadListNames(string? text)
    {
        if (string.IsNullOrEmpty(text))
            yield break;
        using var reader = new StringReader(text);
        while (reader.ReadLine()?.TrimEnd('\r') is { Length: > 0 } line)
        {
            var trimmed = line.Trim();
            var colon = trimmed.LastIndexOf(':');
            if (!trimmed.StartsWith("Name", StringComparison.Ordinal) || colon < 0)
                continue;
            var name = trimmed[(colon + 1)..].Trim();
            if (name.Length > 0)
                yield return name;
        }
    }

    private void LoadS3Listing(string rootDir)
    {
        var uri = S3ListingURI(rootDir);
        if (uri is null)
        {
            GameDebug.Critical("The asset root {0} is not an address", rootDir);
            EndDiscovery(false);
            return;
        }
        var current = discovery;
        listRequest = WWWManager.Instance.RequestText(uri, r => OnS3ListingComplete(r, current));
    }

    private void OnS3ListingComplete(WWWRequest request, int current)
    {
        if (current != discovery)
            return;
        listRequest = null;
        var text = request.HasFailed ? null : request.Text;
        var question = request.URI.IndexOf('?');
        var baseUri = question < 0 ? request.URI : request.URI[..question];
        foreach (var key in ReadListingKeys(text))
            AddBundleURI(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", baseUri, key));
        if (bundleURIs.Count == 0)
        {
            GameDebug.Error("S3 List Response\n{0}", text ?? request.Error);
            GameDebug.Critical("The storage listing {0} names no bundle", request.URI);
            EndDiscovery(false);
            return;
        }
        LoadManifests();
    }

    /// <summary>The keys of a storage listing ("Key" children of every "Contents" element) that are not manifests; one page.</summary>
    public static IEnumerable<string> ReadListingKeys(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Array.Empty<string>();
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document.Load(reader);
        }
        catch (XmlException e)
        {
            GameDebug.Error("The storage listing is not XML: {0}", e.Message);
            return Array.Empty<string>();
        }
        var keys = new List<string>();
        foreach (var contents in document.GetElementsByTagName("*").OfType<XmlElement>().Where(e => e.LocalName == "Contents"))
        {
            foreach (var child in contents.ChildNodes.OfType<XmlNode>())
            {
                if (child.LocalName == "Key" && !child.InnerText.Contains("manifest", StringComparison.Ordinal))
                    keys.Add(child.InnerText);
            }
        }
        return keys;
    }

    /// <summary>Appends an address; an empty one is refused and one already listed is left out (it would keep discovery from ending).</summary>
    private void AddBundleURI(string uri)
    {
        if (string.IsNullOrEmpty(uri))
        {
            GameDebug.Error("An empty bundle address was listed");
            return;
        }
        if (bundleURIs.Contains(uri))
        {
            GameDebug.Warning("The bundle {0} is listed twice; it is taken once", uri);
            return;
        }
        GameDebug.Info("Bundle {0}", uri);
        bundleURIs.Add(uri);
    }

    private void LoadManifests()
    {
        manifestRequests = new List<WWWRequest>();
        foreach (var uri in bundleURIs.ToArray())
        {
            var manifestUri = string.Format(CultureInfo.InvariantCulture, MANIFEST_URI_FORMAT, uri);
            manifestRequests.Add(WWWManager.Instance.RequestText(manifestUri, OnBundleManifestLoaded));
        }
    }

    private void OnBundleManifestLoaded(WWWRequest request)
    {
        if (!manifestRequests.Contains(request))
            return;
        if (request.HasFailed)
        {
            GameDebug.Error("Failed to load the bundle manifest {0}: {1}", request.URI, request.Error);
            CancelDiscoveryDownloads();
            EndDiscovery(false);
            return;
        }
        var bundleUri = BundleManifest.ToBundleURI(request.URI);
        if (!bundleManifests.Any(m => m.BundleURI == bundleUri))
        {
            var manifest = new BundleManifest(request.URI);
            manifest.Parse(request.Text);
            if (request.URI.Contains("audio", StringComparison.Ordinal))
                bundleManifests.Add(manifest);
            else
                bundleManifests.Insert(0, manifest);
        }
        manifestRequests.Remove(request);
        if (bundleURIs.Count > 0 && bundleURIs.All(u => bundleManifests.Any(m => m.BundleURI == u)))
        {
            var lines = string.Join("\n", bundleManifests.Select(m => m.Name + " - " + m.BundleURI));
            GameDebug.Info("{0} bundles, {1} manifests\n{2}", bundleURIs.Count, bundleManifests.Count, lines);
            CancelDiscoveryDownloads();
            EndDiscovery(true);
        }
    }

    private void CancelDiscoveryDownloads()
    {
        foreach (var request in manifestRequests)
            WWWManager.Instance.CancelRequest(request);
        manifestRequests.Clear();
        if (listRequest is not null)
            WWWManager.Instance.CancelRequest(listRequest);
        listRequest = null;
    }

    /// <summary>Ends this discovery once: sets <see cref="IsInitialized"/> and calls every listener.</summary>
    private void EndDiscovery(bool success)
    {
        if (discoveryEnded)
            return;
        discoveryEnded = true;
        IsInitialized = success;
        Callbacks.Invoke(onInitialized, l => l(success));
    }
}
