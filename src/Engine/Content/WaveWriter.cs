/*
 * Builds the whole file in memory, converting the samples first because the 44-byte header placed
 * before them stores sizes derived from their byte count.
 */
using System.Buffers.Binary;

namespace CardClient.Engine.Content;

/// <summary>Writes samples from -1 to 1 as a 16-bit mono PCM WAV file.</summary>
public static class WaveWriter
{
    public static byte[] Write(IReadOnlyList<float> samples, int sampleRate)
    {
        var data = new byte[samples.Count * 2];
        // Clamping before scaling keeps the result within a short: 2.5 is written as 32767, and -1
        // as -32767.
        for (var i = 0; i < samples.Count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Size of all that follows this field, 44 header bytes less 8: 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second at two bytes per sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return file;
    }
}
