/*
 * Checks the on-disk cache of downloaded bundles: lookup by address and crc, file naming,
 * replacement, damaged files, the space limit and a folder that cannot be used. Tests work on real
 * files in a temporary folder of their own, which Dispose removes. Some go around the cache
 * through FileFor, to damage a file or change its age before asking for it again.
 */
using CardClient.Engine.Bundles;
using CardClient.Tests.Bundles;

namespace CardClient.Engine.Tests.Content;

public sealed class BundleCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been made, as in the test with an unusable path, and deleting
        // a missing folder would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Bundle(string text) => TestBundles.File("ui", ("Assets/ui/a.txt", text));

    [Fact]
    public void A_written_bundle_is_found_again_by_address_and_crc_only_and_kept_uncompressed()
    {
        var cache = new BundleCache(_folder, 1 << 20);
        var file = Bundle("one");

        cache.Write("http://host/content/ui", 7, file);

        // The cache returns the stored form, not the bytes that were written, so the expected
        // value goes through ToStored as well.
        Assert.Equal(BundleFile.ToStored(file), cache.TryRead("http://host/content/ui", 7));
        Assert.Null(cache.TryRead("http://host/content/ui", 8));
        Assert.Null(cache.TryRead("http://host/content/other", 7));
    }

    [Fact]
    public void Files_are_named_by_a_hash_so_an_address_cannot_choose_the_path()
    {
        var cache = new BundleCache(_folder, 1 << 20);

        cache.Write("http://host/../../../etc/passwd", 1, Bundle("x"));

        var file = Assert.Single(Directory.GetFiles(_folder));
        // The name is 32 hex digits for the address, then the crc padded to eight digits, so
        // nothing of the address itself appears in it.
        Assert.Matches("^[0-9a-f]{32}-00000001\\.bundle$", Path.GetFileName(file));
    }

    [Fact]
    public void A_new_version_of_an_address_replaces_the_older_one()
    {
        var cache = new BundleCache(_folder, 1 << 20);
        cache.Write("http://host/ui", 1, Bundle("old"));

        cache.Write("http://host/ui", 2, Bundle("new"));

        Assert.False(cache.IsCached("http://host/ui", 1));
        Assert.True(cache.IsCached("http://host/ui", 2));
    }

    /// <summary>
    /// The first case flips the bits of the file's last byte; the other two ignore what was there
    /// and swap in a whole file with a malformed length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "a changed byte", b => { b[^1] ^= 0xFF; return b; } },
        { "a 7-bit length prefix longer than five bytes", _ => SealedBundle.OverlongLengthPrefix() },
        { "a negative text length", _ => SealedBundle.NegativeLengthPrefix() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_dropped_and_reads_as_missing(string damage, Func<byte[], byte[]> change)
    {
        var cache = new BundleCache(_folder, 1 << 20);
        cache.Write("http://host/ui", 1, Bundle("x"));
        var path = cache.FileFor("http://host/ui", 1);
        // Written straight to disk, behind the cache's back, as damage would happen.
        File.WriteAllBytes(path, change(File.ReadAllBytes(path)));

        Assert.Null(cache.TryRead("http://host/ui", 1));
        // Deleting the file matters as much as the null: a later Write can then store a good copy.
        Assert.False(File.Exists(path), damage);
    }

    [Fact]
    public void Past_the_space_limit_the_least_recently_used_bundles_go()
    {
        // The texts are one letter each, so the three bundles should take equal space and the
        // limit holds exactly two.
        var size = BundleFile.ToStored(Bundle("a")).Length;
        var cache = new BundleCache(_folder, size * 2);
        cache.Write("http://host/a", 1, Bundle("a"));
        File.SetLastWriteTimeUtc(cache.FileFor("http://host/a", 1), DateTime.UtcNow.AddHours(-2));
        cache.Write("http://host/b", 1, Bundle("b"));
        // By write time alone b is now the oldest, three hours against two for a, and would be the
        // first to go.
        File.SetLastWriteTimeUtc(cache.FileFor("http://host/b", 1), DateTime.UtcNow.AddHours(-3));
        // Reading counts as use and makes b the newer one, so the write of c pushes out a instead.
        cache.TryRead("http://host/b", 1);

        cache.Write("http://host/c", 1, Bundle("c"));

        Assert.Equal((false, true, true), (cache.IsCached("http://host/a", 1), cache.IsCached("http://host/b", 1), cache.IsCached("http://host/c", 1)));
        Assert.True(cache.SpaceOccupied <= size * 2);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_an_invalid_cache_that_stores_nothing()
    {
        // A folder cannot be created beneath a path that is a file, which makes the failure
        // certain on any platform.
        var blocker = Path.Combine(Path.GetTempPath(), "cardclient-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should go");
        try
        {
            var cache = new BundleCache(Path.Combine(blocker, "Bundles"), 1 << 20);

            // Neither the constructor nor this write may throw: without a usable folder the cache
            // simply holds nothing.
            cache.Write("http://host/ui", 1, Bundle("x"));

            Assert.False(cache.IsValid);
            Assert.Null(cache.TryRead("http://host/ui", 1));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
