/*
 * Pins the playdata text format and the sampling behind it. EncodeRelayData resamples a recorded
 * run every 0.1 s, turns positions and rotations into steps of 1/256, and writes all position
 * steps followed by all rotation steps as Base64 of zig-zag varints. TryDecodePlaydata reverses
 * this by summing the steps, and reports failure through its result and an error text. SampleTime
 * and SampleValue serve here as the reference that decoded runs are measured against.
 */
using Ghostlane.Protocol.Replay;

namespace Ghostlane.Tests.Data;

public class ReplayCodecTests
{
    [Fact]
    public void OneSecondOfFiveUnitsGivesTenSamplesOfHalfAUnit()
    {
        // Five units in one second is 0.5 per 0.1 s, or 128/256. Samples fall at 0.0 to 0.9 s, so
        // the end point at 1.0 s is not among them; ten rotation steps follow the ten position
        // steps.
        string playdata = ReplayCodec.EncodeRelayData([0f, 5f], [0f, 1f], [0f, 0f]);
        int[] values = ReplayCodec.DecodeArray(Convert.FromBase64String(playdata));
        int[] expected = [0, 128, 128, 128, 128, 128, 128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal(expected, values);
    }

    [Fact]
    public void ASingleSampleGivesEmptyPlaydata() =>
        Assert.Equal("", ReplayCodec.EncodeRelayData([3f], [0f], [1f]));

    /// <summary>
    /// Zig-zag maps 0, -1, 1 to 0, 1, 2, so small steps of either sign stay short. One byte holds
    /// -64 to 63; 64 becomes 128 and needs two. The int extremes check that five bytes are enough
    /// and that nothing overflows.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(-1, new byte[] { 0x01 })]
    [InlineData(1, new byte[] { 0x02 })]
    [InlineData(-64, new byte[] { 0x7F })]
    [InlineData(64, new byte[] { 0x80, 0x01 })]
    [InlineData(-65, new byte[] { 0x81, 0x01 })]
    [InlineData(int.MaxValue, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(int.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void StepsAreZigZagVarints(int value, byte[] bytes)
    {
        Assert.Equal(bytes, ReplayCodec.EncodeArray([value]));
        Assert.Equal([value], ReplayCodec.DecodeArray(bytes));
    }

    [Fact]
    public void DecodedRunStaysWithinOneStepOfTheRecording()
    {
        // The fixed seed makes a failing trial repeatable.
        var rng = new Random(7);
        for (int trial = 0; trial < 20; trial++)
        {
            int n = rng.Next(2, 400);
            var time = new float[n];
            var pos = new float[n];
            var rot = new float[n];
            float t = 0, p = 0;
            for (int i = 0; i < n; i++)
            {
                time[i] = t;
                pos[i] = p;
                rot[i] = (float)(rng.NextDouble() * 2 - 1);
                // Recording intervals vary from 0.05 to 0.15 s, on both sides of the 0.1 s sample
                // spacing, so samples rarely coincide with recorded points.
                t += 0.05f + (float)rng.NextDouble() * 0.1f;
                p += (float)rng.NextDouble() * 3f;
            }
            string playdata = ReplayCodec.EncodeRelayData(pos, time, rot);
            if (!ReplayCodec.TryDecodePlaydata(playdata, out var s, out _))
            {
                Assert.True(time[^1] <= 0.1f, "only a run shorter than two samples may fail to decode");
                continue;
            }
            for (int k = 0; k < s.Count; k++)
            {
                // SampleTime returns a fractional index into the recording, which SampleValue then
                // uses to interpolate.
                float at = ReplayCodec.SampleTime(time, k * 0.1f);
                // The bound is the same for the last sample as for the first, so rounding errors
                // must not add up along the summed steps. The small extra term allows for float
                // arithmetic.
                Assert.InRange(s.position[k] - ReplayCodec.SampleValue(pos, at), -1f / 256 - 1e-3f, 1f / 256 + 1e-3f);
                Assert.InRange(s.rotation[k] - ReplayCodec.SampleValue(rot, at), -1f / 256 - 1e-4f, 1f / 256 + 1e-4f);
                // Compared without tolerance: sample times must be the product k * 0.1f, as a
                // running sum of 0.1f would drift away from it.
                Assert.Equal(k * 0.1f, s.time[k]);
            }
        }
    }

    [Theory]
    [InlineData("not base64!", "not Base64")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    public void MalformedPlaydataIsNoReplay(string? playdata, string reason)
    {
        Assert.False(ReplayCodec.TryDecodePlaydata(playdata, out var s, out string error));
        Assert.Contains(reason, error);
        Assert.Equal(0, s.Count);
    }

    /// <summary>
    /// In the first case the last byte, 0x80, announces another byte that never comes. Two or three
    /// values make only one position and rotation pair, and a replay needs at least two samples.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x02, 0x02, 0x00, 0x80 }, "inside a varint")]
    [InlineData(new byte[] { 0x02, 0x00 }, "1 sample")]
    [InlineData(new byte[] { 0x02, 0x02, 0x00 }, "1 sample")]
    public void CutOffOrTooShortPlaydataIsNoReplay(byte[] bytes, string reason)
    {
        Assert.False(ReplayCodec.TryDecodePlaydata(Convert.ToBase64String(bytes), out _, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void OddValueCountIgnoresTheLastValue()
    {
        // Five values give 5 / 2 = 2 samples. Positions sum to 256 and 512, that is 1 and 2;
        // rotations sum to 512 and 512, that is 2 and 2; the 7 is left over.
        Assert.True(ReplayCodec.TryDecodePlaydata(Convert.ToBase64String(ReplayCodec.EncodeArray([256, 256, 512, 0, 7])), out var s, out _));
        Assert.Equal([1f, 2f], s.position);
        Assert.Equal([2f, 2f], s.rotation);
    }

    /// <summary>
    /// For 1.25 between 0.5 and 2 the fraction is 0.75 / 1.5 = 0.5, so the index is 1.5. A time
    /// outside the recording gives the last index, even one before the start. The closing 5 in the
    /// assertion is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 2f }, 0.5f, 0.5f)]
    [InlineData(new[] { 0f, 1f, 2f }, 2f, 2f)]
    [InlineData(new[] { 0f, 1f, 2f }, 5f, 2f)]
    [InlineData(new[] { 0f, 1f, 2f }, -1f, 2f)]
    [InlineData(new[] { 0f, 0.5f, 2f }, 1.25f, 1.5f)]
    public void SampleTimeFindsTheBracketingPairOrTheLastIndex(float[] times, float t, float expected) =>
        Assert.Equal(expected, ReplayCodec.SampleTime(times, t), 5);
}
