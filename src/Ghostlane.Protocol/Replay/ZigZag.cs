namespace Ghostlane.Protocol.Replay;

/// <summary>Zig-zag varints: 7 bits per byte, low group first, bit 7 set on every byte but the last.</summary>
public static class ZigZag
{
    /// <summary>Appends a 32-bit value: u = (v &lt;&lt; 1) ^ (v &gt;&gt; 31).</summary>
    public static void Write32(List<byte> buffer, int value) => WriteRaw(buffer, (uint)((value << 1) ^ (value >> 31)));

    /// <summary>Appends a 64-bit value: u = (v &lt;&lt; 1) ^ (v &gt;&gt; 63).</summary>
    public static void Write64(List<byte> buffer, long value) => WriteRaw(buffer, (ulong)((value << 1) ^ (value >> 63)));

    static void WriteRaw(List<byte> buffer, ulong u)
    {
        while (u >= 0x80)
        {
            buffer.Add((byte)(u | 0x80));
            u >>= 7;
        }
        buffer.Add((byte)u);
    }

    /// <summary>
    /// Reads one varint at <paramref name="off"/> and advances past it. At the end of the data it gives 0 and does not move;
    /// a last varint whose bit 7 is set is completed with the bytes present (<paramref name="complete"/> false).
    /// </summary>
    public static long Read(byte[] data, ref int off, out bool complete)
    {
        complete = true;
        if (off < 0 || off >= data.Length)
            return 0;
        ulong u = 0;
        int shift = 0;
        while (true)
        {
            if (off >= data.Length)
            {
                complete = false;
                break;
            }
            byte b = data[off++];
            if (shift < 64)
                u |= (ulong)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
                break;
        }
        return (u & 1) == 0 ? (long)(u >> 1) : -(long)(u >> 1) - 1;
    }
}
