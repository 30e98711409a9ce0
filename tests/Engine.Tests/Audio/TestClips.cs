/*
 * Builds WAV files byte by byte, a 44-byte header and then the samples, so audio tests need no
 * files on disk; Of wraps such a file in a clip and Wave can be called alone for other layouts.
 */
using System.Buffers.Binary;
using CardClient.Engine.Content;

namespace CardClient.Engine.Tests.Audio;

/// <summary>Silent 16-bit mono WAV clips of an exact length, made in memory.</summary>
internal static class TestClips
{
    public const int Rate = 8000;

    /// <summary>
    /// At 8000 samples a second, 0.05 seconds gives 400 samples, so a file of 844 bytes.
    /// </summary>
    public static AudioClip Of(string name, float seconds) => new($"Assets/test/{name}.wav", Wave((int)Math.Round(seconds * Rate)));

    public static byte[] Wave(int samples, int channels = 1, int bits = 16)
    {
        var data = samples * channels * bits / 8;
        var file = new byte[44 + data];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        // The sample bytes are left at zero, which is silence in 16-bit audio.
        return file;
    }
}
