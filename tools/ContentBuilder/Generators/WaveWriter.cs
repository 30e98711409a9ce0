/*
 * Builds a whole WAV file in memory: the samples are computed first, since the header written in
 * front of them carries their byte length.
 */
using System.Buffers.Binary;

namespace CardClient.ContentBuilder.Generators;

/// <summary>Writes a sine tone as a 16-bit mono PCM WAV file, faded in and out so that it does not click.</summary>
internal static class WaveWriter
{
    public static byte[] Tone(double frequency, double seconds, double volume, int sampleRate)
    {
        var samples = (int)Math.Round(seconds * sampleRate);
        // The fade is a tenth of the tone, at most 10 ms: 0.5 s at 44100 Hz gives 22050 samples
        // and a fade of 441. The minimum of 1 keeps the division below from being by zero for
        // tones under ten samples.
        var fade = Math.Max(1, Math.Min(samples / 10, sampleRate / 100));
        var data = new byte[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            var envelope = Math.Min(1.0, Math.Min(i, samples - 1 - i) / (double)fade);
            var value = Math.Sin(2 * Math.PI * frequency * i / sampleRate) * volume * envelope;
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(value * short.MaxValue));
        }
        // 44 bytes of header come before the samples; the RIFF size leaves out its own first 8
        // bytes, hence 36 plus the data.
        var file = new byte[44 + data.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return file;
    }
}
