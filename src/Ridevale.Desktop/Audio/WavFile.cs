/*
 * Packs float samples into a complete in-memory WAV file, a 44-byte header followed by
 * little-endian 16-bit samples, with ToPcm doing the conversion of each sample.
 */
using System.Buffers.Binary;

namespace Ridevale.Desktop.Audio;

/// <summary>Mono samples as a 16-bit PCM WAV file in memory, the form raylib's music streams read.</summary>
public static class WavFile
{
    private const int headerBytes = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[headerBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 = 44 - 8. Three samples give 6
        // data bytes, 42 here and a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerBytes + 2 * i)..], ToPcm(samples[i]));
        return bytes;
    }

    /// <summary>
    /// Clamping comes before scaling, so a sample beyond full scale flattens at the limit instead
    /// of wrapping round. Both 1 and -1.5 stay within ±32767; -32768 is never produced.
    /// </summary>
    public static short ToPcm(float sample) => (short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
