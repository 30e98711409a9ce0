/*
 * Runs bundle downloads end to end against a local HTTP server and a headless host. Download sends
 * a request on the host's runtime and drives the host until the request is done; the tests then
 * look at the request, the runtime's registry of loaded bundles and the cache folder. The server
 * answers with whatever _file holds at that moment and counts its answers in _served, which is how
 * a cache hit is told from a download. The CRC passed to a request covers the whole served file
 * and, with the URL, identifies the cached copy.
 */
using System.Net;
using CardClient.Engine.Bundles;
using CardClient.Engine.Hosting;
using CardClient.Engine.Tests.Web;
using CardClient.Tests.Bundles;

namespace CardClient.Engine.Tests.Content;

public sealed class BundleWebRequestTests : IDisposable
{
    /// <summary>
    /// An upper limit for a stuck download; a finished one ends the wait at once.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly: the server's handler reads the field on each request, so a test can swap the
    /// content before it calls Download.
    /// </summary>
    private byte[] _file = TestBundles.File("ui", ("Assets/ui/cards.json", "{\"a\":1}"));
    private readonly TestHttpServer _server;
    private int _served;

    public BundleWebRequestTests()
    {
        _server = new TestHttpServer(async context =>
        {
            // Counted before the response is sent, so the count is up to date once the client has
            // its answer. Interlocked is used because handlers run outside the test's thread.
            Interlocked.Increment(ref _served);
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = _file.Length;
            await context.Response.OutputStream.WriteAsync(_file);
            context.Response.Close();
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        // A test that uses no cache may leave no folder to delete.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Url => _server.BaseAddress + "content/ui";

    /// <summary>
    /// Returns a finished request whether it succeeded or failed, so callers must look at Error.
    /// They also own the request, and disposing it unloads a bundle that was not claimed.
    /// </summary>
    private BundleWebRequest Download(uint crc, BundleCache? cache)
    {
        var request = new BundleWebRequest(Url, crc, cache);
        request.Send(_host.Runtime);
        Assert.True(_host.RunUntil(() => request.IsDone, Patience), "the download");
        return request;
    }

    [Fact]
    public void A_bundle_whose_crc_matches_is_opened_entered_in_the_registry_and_cached()
    {
        var cache = new BundleCache(_folder, 1 << 20);

        using var request = Download(Crc32.Compute(_file), cache);

        Assert.Null(request.Error);
        Assert.Equal(new[] { "cards" }, request.Bundle!.AssetNames);
        Assert.Same(request.Bundle, Assert.Single(_host.Runtime.Bundles.Loaded));
        Assert.True(cache.IsCached(Url, Crc32.Compute(_file)));
    }

    [Fact]
    public void A_bundle_whose_crc_does_not_match_is_refused_and_not_cached()
    {
        var cache = new BundleCache(_folder, 1 << 20);

        // Flipping the lowest bit gives a value sure to differ from the real checksum.
        using var request = Download(Crc32.Compute(_file) ^ 1, cache);

        Assert.StartsWith("CRC mismatch for " + Url, request.Error);
        Assert.Null(request.Bundle);
        Assert.Empty(_host.Runtime.Bundles.Loaded);
        // GetFiles throws on a missing folder, so this needs the cache to have created it even
        // though nothing was stored.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_cached_bundle_is_opened_from_disk_without_a_download()
    {
        var cache = new BundleCache(_folder, 1 << 20);
        var crc = Crc32.Compute(_file);
        // Claiming and unloading the first bundle clears it away, so the second request must open
        // its own from the cached file.
        using (var first = Download(crc, cache))
            first.ClaimBundle()!.Unload(true);

        using var second = Download(crc, cache);

        Assert.True(second.FromCache);
        Assert.Equal(1, _served);
        Assert.Equal(new[] { "cards" }, second.Bundle!.AssetNames);
    }

    /// <summary>
    /// These files carry a valid seal, and the test that serves them passes their true CRC, so the
    /// failure comes from parsing the body.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedBodies => new()
    {
        { "a 7-bit length prefix longer than five bytes", SealedBundle.OverlongLengthPrefix() },
        { "a negative text length", SealedBundle.NegativeLengthPrefix() },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public void A_served_bundle_whose_body_does_not_read_ends_the_download_with_the_cause_and_caches_nothing(string damage, byte[] file)
    {
        _file = file;
        var cache = new BundleCache(_folder, 1 << 20);

        using var request = Download(Crc32.Compute(file), cache);

        // A null Error makes the comparison false instead of throwing, and the message then shows
        // the damage and the actual error.
        Assert.True(request.Error?.StartsWith(Url + " is not a readable bundle: A length in the bundle's content is malformed", StringComparison.Ordinal), $"{damage}: {request.Error}");
        Assert.Null(request.Bundle);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public void A_cached_file_whose_body_does_not_read_is_dropped_and_the_bundle_downloaded_again(string damage, byte[] file)
    {
        var cache = new BundleCache(_folder, 1 << 20);
        var crc = Crc32.Compute(_file);
        // Plants the bad file under the good file's CRC, so the cache finds an entry and has to
        // reject it by its content.
        File.WriteAllBytes(cache.FileFor(Url, crc), file);

        using var request = Download(crc, cache);

        Assert.True(request.Error is null, $"{damage}: {request.Error}");
        Assert.False(request.FromCache);
        Assert.Equal(1, _served);
        // The cache hands back the stored form, so the served bytes are converted before
        // comparing.
        Assert.Equal(BundleFile.ToStored(_file), cache.TryRead(Url, crc));
    }

    [Fact]
    public void Without_a_crc_the_bundle_is_opened_unchecked_and_not_cached()
    {
        var cache = new BundleCache(_folder, 1 << 20);

        // A CRC of 0 means that none was given: the content is accepted as it comes and stays out
        // of the cache.
        using var request = Download(0, cache);

        Assert.NotNull(request.Bundle);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Claiming passes ownership to the caller, so the bundle outlives the request and stays
    /// registered; unclaimed, it is unloaded and leaves the registry.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bundle_nobody_claimed_is_unloaded_when_the_request_goes(bool claim, bool unloaded)
    {
        var request = Download(Crc32.Compute(_file), null);
        var bundle = claim ? request.ClaimBundle() : request.Bundle;

        request.Dispose();

        Assert.Equal(unloaded, bundle!.IsUnloaded);
        Assert.Equal(unloaded ? 0 : 1, _host.Runtime.Bundles.Loaded.Count);
    }

    [Fact]
    public void A_failed_download_reports_its_error()
    {
        using var missing = new TestHttpServer(c => TestHttpServer.Answer(c, (int)HttpStatusCode.NotFound, "no"));
        using var request = new BundleWebRequest(missing.BaseAddress + "content/ui", 1, null);
        request.Send(_host.Runtime);

        Assert.True(_host.RunUntil(() => request.IsDone, Patience));

        Assert.Contains("404", request.Error);
        Assert.Null(request.Bundle);
    }
}
