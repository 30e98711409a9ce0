using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Bundles;

/// <summary>
/// Downloaded bundles on disk, found again by address and CRC. A file is named by a hash of the address
/// and the CRC, never by the address itself, so no address can steer where a file goes. Bundles are kept
/// uncompressed; a stored file that no longer reads whole is thrown away. When the files pass the space
/// limit, the least recently used go first. Safe to use from the background.
/// </summary>
public sealed class BundleCache
{
    private const string Extension = ".bundle";
    private readonly object _gate = new();

    /// <summary>Uses (and makes when missing) the folder; <see cref="IsValid"/> tells whether that worked.</summary>
    public BundleCache(string folder, long maximumAvailableSpace)
    {
        Folder = Path.GetFullPath(folder);
        MaximumAvailableSpace = maximumAvailableSpace;
        try
        {
            Directory.CreateDirectory(Folder);
            IsValid = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The bundle cache folder {Folder} cannot be used: {e.Message}", "Bundles");
        }
    }

    public string Folder { get; }
    public long MaximumAvailableSpace { get; }
    public bool IsValid { get; }

    public long SpaceOccupied
    {
        get
        {
            lock (_gate)
                return Files().Sum(f => f.Length);
        }
    }

    public bool IsCached(string address, uint crc) => IsValid && File.Exists(FileFor(address, crc));

    /// <summary>The stored bundle file of that address and CRC, or null.</summary>
    public byte[]? TryRead(string address, uint crc)
    {
        if (!IsValid)
            return null;
        var path = FileFor(address, crc);
        lock (_gate)
        {
            try
            {
                if (!File.Exists(path))
                    return null;
                var bytes = File.ReadAllBytes(path);
                BundleFile.Check(bytes);
#pragma warning disable RS0030 // The cache's least-recently-used order lives in the files' own times, on the disk's clock.
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
#pragma warning restore RS0030
                return bytes;
            }
            catch (InvalidDataException e)
            {
                PlatformLog.Warning($"A cached bundle was damaged and is dropped: {address} ({e.Message})", "Bundles");
                TryDelete(path);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"A cached bundle could not be read: {address} ({e.Message})", "Bundles");
                return null;
            }
        }
    }

    /// <summary>Stores a verified bundle (uncompressed), replacing other versions of the same address.</summary>
    public void Write(string address, uint crc, byte[] bundleFile)
    {
        if (!IsValid || BundleFile.StoredLength(bundleFile) > MaximumAvailableSpace)
            return;
        var path = FileFor(address, crc);
        var temp = path + ".tmp";
        lock (_gate)
        {
            try
            {
                foreach (var older in Directory.EnumerateFiles(Folder, AddressKey(address) + "-*" + Extension))
                    TryDelete(older);
                using (var file = File.Create(temp))
                    BundleFile.WriteStored(bundleFile, file);
                File.Move(temp, path, overwrite: true);
                Trim(keep: path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"A bundle could not be cached: {address} ({e.Message})", "Bundles");
                TryDelete(temp);
            }
            catch (InvalidDataException)
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var file in Files())
                TryDelete(file.FullName);
        }
    }

    /// <summary>The cache file of an address and CRC.</summary>
    public string FileFor(string address, uint crc) =>
        Path.Combine(Folder, AddressKey(address) + "-" + crc.ToString("x8", CultureInfo.InvariantCulture) + Extension);

    private static string AddressKey(string address) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..32];

    private IEnumerable<FileInfo> Files() =>
        Directory.Exists(Folder) ? new DirectoryInfo(Folder).EnumerateFiles("*" + Extension) : Enumerable.Empty<FileInfo>();

    private void Trim(string keep)
    {
        var files = Files().OrderBy(f => f.LastWriteTimeUtc).ToList();
        var total = files.Sum(f => f.Length);
        foreach (var file in files)
        {
            if (total <= MaximumAvailableSpace)
                return;
            if (file.FullName == keep)
                continue;
            total -= file.Length;
            TryDelete(file.FullName);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
