using CardClient.Engine.Drawing;

namespace CardClient.Engine.Platform;

public enum RuntimePlatformKind
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WebGL,
    Other,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>What the client asks of the device and the application around it.</summary>
public interface IDeviceServices
{
    RuntimePlatformKind Platform { get; }
    string AppVersion { get; }
    string DeviceModel { get; }
    string SystemLanguage { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    int DisplayRefreshRate { get; }

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels from the top left.</summary>
    RectF SafeArea => new(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>A stable identifier of this installation, made once and kept.</summary>
    string DeviceId { get; }

    long FreeStorageMB { get; }

    /// <summary>Whether the device's network interfaces reach beyond this machine.</summary>
    NetworkReachability InternetReachability { get; }

    /// <summary>Whether a server at that address can be reached: one on this machine (loopback) needs no
    /// network interface, only the interface list of the others counts.</summary>
    NetworkReachability ReachabilityOf(Uri address) =>
        address.IsLoopback ? NetworkReachability.ReachableViaLocalAreaNetwork : InternetReachability;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    int TargetFrameRate { get; set; }

    bool QuitRequested { get; }

    /// <summary>Opens a web address in the user's browser, or a "mailto:" address in the mail program; nothing else.</summary>
    bool OpenUrl(string url);

    void Quit();
}
