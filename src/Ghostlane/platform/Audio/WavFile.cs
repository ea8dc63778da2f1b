/*
 * Converts between float samples and WAVE bytes without keeping state between calls. Encode sizes
 * the whole array first, lets WriteHeader fill its first 44 bytes and ToPcm make two bytes of each
 * sample; Write passes the result to AtomicFile. Decode walks the chunks, holding the format
 * fields until the data chunk arrives, then DecodeData averages each frame's channels into one
 * sample.
 */
using System.Buffers.Binary;

namespace Ghostlane.Platform;

/// <summary>Reads and writes RIFF WAVE: 16-bit PCM or 32-bit float, mono or stereo (read as mono).</summary>
public static class WavFile
{
    /// <summary>A 16-bit PCM mono file's bytes; samples beyond full scale are clamped.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        WriteHeader(bytes, sampleRate, samples.Length);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), ToPcm(samples[i]));
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate) => AtomicFile.Write(path, Encode(samples, sampleRate));

    /// <summary>
    /// Clamps before the cast, since a float outside the range of short has no dependable cast
    /// result. 1 gives 32767 and -1 gives -32767; -1.5 is held at -32768.
    /// </summary>
    internal static short ToPcm(float x) => (short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f);

    internal static void WriteHeader(Span<byte> b, int sampleRate, int frames)
    {
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data, so 100
        // frames give 236.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], frames * 2);
    }

    /// <summary>The samples (channels averaged) and the rate of a file.</summary>
    public static (float[] Samples, int SampleRate) Read(string path) => Decode(File.ReadAllBytes(path));

    public static (float[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            var body = pos + 8;
            // A size that reads as negative (0xFFFFFFFF is -1) becomes the bytes left, and a data
            // chunk cut short by the end of the file still yields its samples.
            if (size < 0 || body + size > b.Length) size = b.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Without an earlier format chunk these are still 0, and DecodeData divides by the
                // channel count.
                if (channels < 1 || rate < 1) throw new InvalidDataException("WAVE data before its format");
                return (DecodeData(b.Slice(body, size), format, channels, bits), rate);
            }
            // Chunks start on even offsets: a 5-byte body at 20 is followed by a pad byte, so the
            // next begins at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file without data");
    }

    private static float[] DecodeData(ReadOnlySpan<byte> d, int format, int channels, int bits)
    {
        int width = bits / 8;
        if (!((format == 1 && bits == 16) || (format == 3 && bits == 32)))
            throw new InvalidDataException($"unsupported WAVE format {format}/{bits} bits");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2
        // frames.
        int frames = d.Length / (width * channels);
        var s = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var at = d[((f * channels + c) * width)..];
                sum += format == 1 ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f : BinaryPrimitives.ReadSingleLittleEndian(at);
            }
            s[f] = sum / channels;
        }
        return s;
    }
}
