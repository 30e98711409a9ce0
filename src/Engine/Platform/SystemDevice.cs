using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Platform;

/// <summary>The real device: this machine, its display (as the host reports it) and its network.</summary>
public sealed class SystemDevice : IDeviceServices
{
    private readonly string _dataFolder;
    private string? _deviceId;

    public SystemDevice(string dataFolder)
    {
        _dataFolder = dataFolder;
    }

    public RuntimePlatformKind Platform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? RuntimePlatformKind.LinuxPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatformKind.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatformKind.OSXPlayer
        : RuntimePlatformKind.Other;

    public string AppVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly();
            var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
                return info.Split('+')[0];
            return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    public string DeviceModel => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
    public string SystemLanguage => CultureInfo.CurrentUICulture.EnglishName;

    /// <summary>Set by the host once it knows the window or screen size.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int DisplayRefreshRate { get; set; } = 60;
    public int TargetFrameRate { get; set; } = 60;
    private volatile bool _quitRequested;

    /// <summary>Asked by the game, or by a signal on another thread.</summary>
    public bool QuitRequested => _quitRequested;

    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    public long FreeStorageMB
    {
        get
        {
            try
            {
                Directory.CreateDirectory(_dataFolder);
                var full = Path.GetFullPath(_dataFolder);
                // A Unix path names its own file system (a data folder may sit on another mount than "/");
                // Windows wants the drive.
                var drive = OperatingSystem.IsWindows() ? Path.GetPathRoot(full) ?? full : full;
                return new DriveInfo(drive).AvailableFreeSpace / (1024 * 1024);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return 0;
            }
        }
    }

    public NetworkReachability InternetReachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>
    /// Web pages and mail drafts: http and https addresses, and "mailto:" addresses (whose escaped parts the
    /// address parser need not read: "%40" in an escaped recipient is valid); anything else (files, scripts) is
    /// refused. The address to hand to the opener comes back.
    /// </summary>
    public static bool IsOpenable(string url, out string? address)
    {
        address = null;
        if (url.StartsWith(Uri.UriSchemeMailto + ":", StringComparison.OrdinalIgnoreCase))
        {
            if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
                return false;
            address = url;
            return true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        address = uri.AbsoluteUri;
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!IsOpenable(url, out var address) || address is null)
        {
            PlatformLog.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            var opener = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
            var start = RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { ArgumentList = { address }, UseShellExecute = false };
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            PlatformLog.Warning($"Could not open '{address}': {e.Message}");
            return false;
        }
    }

    public void Quit() => _quitRequested = true;

    private string LoadOrCreateDeviceId()
    {
        var file = Path.Combine(_dataFolder, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length >= 12)
                    return kept;
            }
            Directory.CreateDirectory(_dataFolder);
            var id = Guid.NewGuid().ToString("N");
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, file, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not keep the device id in {file}: {e.Message}");
            return _deviceId ??= Guid.NewGuid().ToString("N");
        }
    }
}
