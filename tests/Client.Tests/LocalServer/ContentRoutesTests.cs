/*
 * Checks over HTTP that the local server lists and serves bundles, manifests and the rule set, and
 * that its fault switches show in the answers. xUnit builds a new instance for each test case, so
 * InitializeAsync starts a fresh server each time and a fault set in one test can't reach another.
 * Requests go through Get, which appends a path to BaseAddress; ListingKeys uses it to read the
 * S3-style XML listing.
 */
using System.Net;
using System.Xml.Linq;
using CardClient.Engine.Bundles;
using CardClient.LocalServer;

namespace CardClient.Tests.LocalServer;

public sealed class ContentRoutesTests : IAsyncLifetime
{
    /// <summary>
    /// LINQ to XML matches names together with their namespace; without it ListingKeys would find
    /// no elements, and the checks for an empty listing would pass on any answer.
    /// </summary>
    private static readonly XNamespace S3 = "http://s3.amazonaws.com/doc/2006-03-01/";
    private readonly HttpClient _http = new();
    private LocalGameServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
    }

    private Task<HttpResponseMessage> Get(string path) => _http.GetAsync(_server.BaseAddress + path);

    private async Task<string[]> ListingKeys(string prefix)
    {
        var xml = XDocument.Parse(await (await Get("?prefix=" + prefix)).Content.ReadAsStringAsync());
        return xml.Descendants(S3 + "Contents").Select(c => (string)c.Element(S3 + "Key")!).ToArray();
    }

    [Fact]
    public async Task The_listing_names_every_built_file_under_the_prefix_and_nothing_under_another()
    {
        var keys = await ListingKeys("content");

        Assert.Contains("content/common", keys);
        Assert.Contains("content/common.manifest", keys);
        Assert.Contains("content/StandaloneLinux64.manifest", keys);
        Assert.Empty(await ListingKeys("bucket/other"));
    }

    [Theory]
    [InlineData("content/common")]
    [InlineData("cdn/StandaloneLinux64/common")]
    public async Task A_bundle_is_served_under_both_roots_with_the_crc_its_manifest_gives(string path)
    {
        var bundle = await (await Get(path)).Content.ReadAsByteArrayAsync();
        var manifest = await (await Get(path + ".manifest")).Content.ReadAsStringAsync();

        // The CRC is computed from the bytes received. The closing newline stops a partial match,
        // such as 12 against a manifest that says 123.
        Assert.Contains("CRC: " + Crc32.Compute(bundle) + "\n", manifest);
        Assert.Equal("common", BundleFile.Read(bundle).Name);
    }

    /// <summary>
    /// The slashes are sent as %2F because the client would resolve a plain "../" itself, and the
    /// server would never see the dots.
    /// </summary>
    [Theory]
    [InlineData("content/nothing")]
    [InlineData("content/..%2F..%2FCardClient.LocalServer.dll")]
    [InlineData("rulesets/..%2Fbundles%2Fcommon")]
    public async Task Only_files_the_host_holds_are_served(string path) =>
        Assert.Equal(HttpStatusCode.NotFound, (await Get(path)).StatusCode);

    [Fact]
    public async Task The_rule_set_json_is_served()
    {
        var response = await Get("rulesets/ruleset-1.json");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("cardsRuleset", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_fault_switches_change_what_is_served()
    {
        // Taken before the switches are set, as the reference for the altered bundle.
        var crcBefore = Crc32.Compute(await (await Get("content/mainui")).Content.ReadAsByteArrayAsync());
        _server.Content.ServeWrongCrc("mainui");
        _server.Content.ListTwice("common");
        _server.Content.FailManifest("audio", 404);

        Assert.NotEqual(crcBefore, Crc32.Compute(await (await Get("content/mainui")).Content.ReadAsByteArrayAsync()));
        Assert.Equal(2, (await ListingKeys("content")).Count(k => k == "content/common"));
        var list = await (await Get("cdn/StandaloneLinux64/StandaloneLinux64.manifest")).Content.ReadAsStringAsync();
        // Whole trimmed lines are compared, so a longer name that starts with "common" is not
        // counted.
        Assert.Equal(2, list.Split('\n').Count(l => l.Trim() == "Name: common"));
        Assert.Equal(HttpStatusCode.NotFound, (await Get("cdn/StandaloneLinux64/audio.manifest")).StatusCode);

        // The faults are cleared first, so what follows comes from EmptyList alone, which empties
        // both the XML listing and the manifest's list.
        _server.Content.ClearFaults();
        _server.Content.EmptyList = true;
        Assert.Empty(await ListingKeys("content"));
        Assert.DoesNotContain("Name:", await (await Get("cdn/StandaloneLinux64/StandaloneLinux64.manifest")).Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Init_hands_out_an_asset_root_found_through_the_listing()
    {
        var init = await (await Get("init/")).Content.ReadAsStringAsync();

        Assert.Contains("\"uri\":\"" + _server.ListingRoot + "/bundles.json\"", init);
    }
}
