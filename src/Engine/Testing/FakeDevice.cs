using CardClient.Engine.Drawing;
using CardClient.Engine.Platform;

namespace CardClient.Engine.Testing;

/// <summary>A device whose every answer a test sets, and which records what was asked of it.</summary>
public sealed class FakeDevice : IDeviceServices
{
    private RectF? _safeArea;

    public RuntimePlatformKind Platform { get; set; } = RuntimePlatformKind.LinuxPlayer;
    public string AppVersion { get; set; } = "1.0.0";
    public string DeviceModel { get; set; } = "Test Device";
    public string SystemLanguage { get; set; } = "English";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int DisplayRefreshRate { get; set; } = 60;

    /// <summary>The whole screen unless a test sets a smaller area.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0f, 0f, ScreenWidth, ScreenHeight);
        set => _safeArea = value;
    }
    public string DeviceId { get; set; } = "test-device-0001";
    public long FreeStorageMB { get; set; } = 10_000;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>What <see cref="InternetReachability"/> says, for every address: a test cuts the network to its own loopback server.</summary>
    public NetworkReachability ReachabilityOf(Uri address) => InternetReachability;
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public int QuitCalls { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitCalls++;
    }
}
