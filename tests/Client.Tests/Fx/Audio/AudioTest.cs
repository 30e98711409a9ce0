using System.Buffers.Binary;
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx.Audio;

/// <summary>
/// Base of the audio tests: the world's silent backend, the shipped audio bundle as the content tool built
/// it, and silent WAV clips of exact lengths.
/// </summary>
public abstract class AudioTest : ClientTest
{
    protected SilentAudioBackend Backend => (SilentAudioBackend)AudioSystem.Of(Host.World).Backend;

    /// <summary>The voices that play a clip of that name now.</summary>
    protected SilentVoice[] Playing(string clip) => Backend.Playing.Where(v => v.Clip.Name == clip).ToArray();

    /// <summary>Every asset of the shipped audio bundle, read afresh (each test gets its own mixer).</summary>
    protected static Asset[] ShippedAudio()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "ContentHost", "bundles", "audio");
        return new AssetBundle(BundleFile.Read(File.ReadAllBytes(path))).LoadAllAssets();
    }

    protected bool Logged(LogSeverity severity, string message) =>
        PlatformLogs.Records.Any(r => r.Severity == severity && r.Message == message);

    protected int Count(string message) => PlatformLogs.Records.Count(r => r.Message == message);

    /// <summary>A node in the active scene with the components, brought to life.</summary>
    protected Node Live(string name, params Type[] components)
    {
        var node = new Node(name, Host.World.ActiveScene);
        foreach (var type in components)
            node.AddComponent(type);
        return node;
    }

    /// <summary>A screen node with an audio source, a player and a group of sounds, brought to life.</summary>
    protected (AudioPlayer Player, AudioGroup Group) Advisor(string tag, int sounds, float seconds = 0.5f, Action<AudioGroup>? setup = null)
    {
        var node = new Node("Advisor");
        node.AddComponent<AudioSource>();
        var player = node.AddComponent<AudioPlayer>();
        var group = node.AddComponent<AudioGroup>();
        group.m_Tag = tag;
        group.m_Sounds = Enumerable.Range(0, sounds)
            .Select(i => new AudioGroup.Sound { m_Clip = Clip($"{tag}{i}", seconds), m_Data = "line" + i })
            .ToArray();
        setup?.Invoke(group);
        Host.World.ActiveScene.AddRoot(node);
        return (player, group);
    }

    protected static AudioClip Clip(string name, float seconds, int rate = 8000) =>
        new($"Assets/test/{name}.wav", Wave((int)Math.Round(seconds * rate), rate));

    protected static byte[] Wave(int samples, int rate = 8000)
    {
        var file = new byte[44 + samples * 2];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples * 2);
        return file;
    }
}
