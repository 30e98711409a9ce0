/*
 * Translates the engine's runtime platform kind into the platform value used in server requests,
 * through one stateless switch.
 */
using CardClient.Engine.Platform;

namespace CardClient.Net;

/// <summary>Which <see cref="ClientPlatform"/> the client reports for the platform it runs on.</summary>
public static class ClientPlatforms
{
    /// <summary>
    /// A kind without an arm of its own falls to NumPlatforms, the value a new InventoryRequest
    /// starts with, instead of throwing.
    /// </summary>
    public static ClientPlatform FromRuntime(RuntimePlatformKind platform) => platform switch
    {
        RuntimePlatformKind.IPhonePlayer => ClientPlatform.iOS,
        RuntimePlatformKind.Android => ClientPlatform.Android,
        RuntimePlatformKind.OSXPlayer => ClientPlatform.Mac,
        RuntimePlatformKind.WindowsPlayer => ClientPlatform.Windows,
        RuntimePlatformKind.LinuxPlayer => ClientPlatform.Linux,
        RuntimePlatformKind.WebGL => ClientPlatform.WebGL,
        _ => ClientPlatform.NumPlatforms,
    };
}
