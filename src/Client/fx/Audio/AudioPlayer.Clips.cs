using System.Collections;
using System.Net;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;
using CardClient.Engine.Web;

namespace CardClient.Fx;

public sealed partial class AudioPlayer
{
    /// <summary>Longest wait for an online sound before it counts as not loaded.</summary>
    internal static readonly TimeSpan OnlineTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The sound's clip: its own, a download, a file below the streaming-assets folder or a built-in
    /// resource. A clip that cannot be had (missing, not a WAV file, a failed or refused download) is
    /// logged and leaves the holder empty.
    /// </summary>
    private IEnumerator ObtainClip(AudioGroup group, AudioGroup.Sound sound, ClipHolder into)
    {
        switch (sound.m_Type)
        {
            case AudioGroup.Sound.Type.Online:
                yield return Download(sound.m_Location, sound.m_Location, "Couldn't load online audio from: ", into);
                break;
            case AudioGroup.Sound.Type.Stream:
                yield return ReadStreamingFile(sound.m_Location, into);
                break;
            case AudioGroup.Sound.Type.Resource:
                into.Clip = World!.Runtime.Resources.Assets.Load(sound.m_Location) as AudioClip;
                if (into.Clip is not { IsValid: true })
                {
                    into.Clip = null;
                    PlatformLog.Error($"Resource AudioClip could not be loaded from path: \"{sound.m_Location}\"", "Audio");
                }
                break;
            default:
                if (sound.m_Clip is { IsValid: true } clip)
                    into.Clip = clip;
                else
                    PlatformLog.Error($"Missing AudioClip in AudioGroup \"{group.m_Tag}\"", "Audio");
                break;
        }
    }

    /// <summary>Online sounds come over https only (plain http is for the machine itself), within a time-out.</summary>
    private IEnumerator Download(string address, string shown, string failure, ClipHolder into)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))))
        {
            PlatformLog.Error(failure + shown, "Audio");
            yield break;
        }
        using var request = new EngineWebRequest(address) { Timeout = OnlineTimeout };
        request.Send(World!.Runtime);
        yield return new WaitUntil(() => request.IsDone);
        var clip = request.Error is null && request.Data is { } bytes ? new AudioClip(uri.AbsolutePath, bytes) : null;
        if (clip is { IsValid: true })
            into.Clip = clip;
        else
            PlatformLog.Error(failure + shown, "Audio");
    }

    /// <summary>A file below the streaming-assets folder; a location that leads out of it is refused.</summary>
    private IEnumerator ReadStreamingFile(string location, ClipHolder into)
    {
        var folder = Path.GetFullPath(StreamingAssets.Folder);
        var path = Path.GetFullPath(Path.Combine(folder, location));
        var shown = "file://" + path;
        if (!path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            PlatformLog.Error("Couldn't load streaming audio asset from: " + shown, "Audio");
            yield break;
        }
        var read = new FileRead();
        if (File.Exists(path))
        {
            // Read off the main thread; the frame goes on until the bytes are there.
            var reading = Task.Run(async () => read.Bytes = await File.ReadAllBytesAsync(path));
            yield return new WaitUntil(() => reading.IsCompleted);
        }
        var clip = read.Bytes is { } bytes ? new AudioClip(path, bytes) : null;
        if (clip is { IsValid: true })
            into.Clip = clip;
        else
            PlatformLog.Error("Couldn't load streaming audio asset from: " + shown, "Audio");
    }

    private sealed class FileRead
    {
        public byte[]? Bytes;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
