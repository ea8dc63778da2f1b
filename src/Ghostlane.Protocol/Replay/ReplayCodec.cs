
namespace Ghostlane.Protocol.Replay;

/// <summary>The playdata text form of a recorded run: Base64 of zig-zag varint steps in 1/256 units.</summary>
public static class ReplayCodec
{
    /// <summary>Seconds between two samples of a run.</summary>
    public const float SampleInterval = 0.1f;

    /// <summary>Turns a recorded run into playdata; each step is taken against the sum already written, so errors never add up.</summary>
    public static string EncodeRelayData(float[] ghostposition, float[] ghosttime, float[] ghostrotation)
    {
        if (ghosttime.Length == 0 || ghostposition.Length == 0 || ghostrotation.Length == 0)
            return "";
        float last = ghosttime[^1];
        float bound = last * 10f + 10f;
        var positions = new List<int>();
        var rotations = new List<int>();
        int sumP = 0, sumR = 0;
        for (int k = 0; k < bound; k++)
        {
            float t = k * SampleInterval;
            if (t >= last)
                break;
            float at = SampleTime(ghosttime, t);
            float p = SampleValue(ghostposition, at);
            float r = SampleValue(ghostrotation, at);
            int stepP = (int)((p - sumP / 256f) * 256f);
            positions.Add(stepP);
            sumP += stepP;
            int stepR = (int)((r - sumR / 256f) * 256f);
            rotations.Add(stepR);
            sumR += stepR;
        }
        positions.AddRange(rotations);
        return Convert.ToBase64String(EncodeArray(positions.ToArray()));
    }

    /// <summary>The values as 32-bit zig-zag varints, back to back.</summary>
    public static byte[] EncodeArray(int[] data)
    {
        var bytes = new List<byte>(data.Length * 2);
        foreach (int v in data)
            ZigZag.Write32(bytes, v);
        return bytes.ToArray();
    }

    /// <summary>Every varint of <paramref name="data"/>; a cut-off last varint is completed with the bytes present.</summary>
    public static int[] DecodeArray(byte[] data)
    {
        var values = new List<int>();
        int off = 0;
        while (off < data.Length)
            values.Add((int)ZigZag.Read(data, ref off, out _));
        return values.ToArray();
    }

    /// <summary>Decodes playdata into samples; false with a reason for bad Base64, a cut-off varint or fewer than two samples.</summary>
    public static bool TryDecodePlaydata(string? playdata, out ReplaySamples samples, out string error)
    {
        samples = new ReplaySamples();
        error = "";
        if (string.IsNullOrEmpty(playdata))
        {
            error = "playdata is empty";
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(playdata);
        }
        catch (FormatException)
        {
            error = "playdata is not Base64";
            return false;
        }
        var values = new List<int>();
        int off = 0;
        while (off < bytes.Length)
        {
            long v = ZigZag.Read(bytes, ref off, out bool complete);
            if (!complete)
            {
                error = $"playdata ends inside a varint at byte {bytes.Length}";
                return false;
            }
            values.Add((int)v);
        }
        int n = values.Count / 2;
        if (n < 2)
        {
            error = $"playdata holds {n} sample(s), at least 2 are needed";
            return false;
        }
        samples.time = new float[n];
        samples.position = new float[n];
        samples.rotation = new float[n];
        long p = 0, r = 0;
        for (int k = 0; k < n; k++)
        {
            p += values[k];
            r += values[n + k];
            samples.time[k] = k * SampleInterval;
            samples.position[k] = p / 256f;
            samples.rotation[k] = r / 256f;
        }
        return true;
    }

    /// <summary>Fractional index of time <paramref name="t"/> in an ascending list; the last index when no pair brackets it.</summary>
    public static float SampleTime(float[] v, float t)
    {
        for (int i = 0; i + 1 < v.Length; i++)
            if (v[i] <= t && t < v[i + 1])
                return i + (t - v[i]) / (v[i + 1] - v[i]);
        return v.Length - 1;
    }

    /// <summary>The list linearly interpolated at a fractional index; the last entry past the end.</summary>
    public static float SampleValue(float[] v, float pos)
    {
        int i = (int)pos;
        if (i + 1 < v.Length)
            return v[i] + (v[i + 1] - v[i]) * (pos - i);
        return v[^1];
    }
}
