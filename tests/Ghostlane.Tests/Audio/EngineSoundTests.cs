/*
 * Checks how EngineSound spreads one volume over a stack of looping layers, and when it starts and
 * stops them. Make builds the component, the theory checks each layer's share, and the last test
 * takes the volume through zero and through deactivation.
 */
using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

public class EngineSoundTests
{
    /// <summary>
    /// The object stays inactive until m_Sound is set, so that whatever the component does on
    /// activation finds its layers in place.
    /// </summary>
    private static EngineSound Make(int layers)
    {
        var o = new SceneObject("Engine");
        o.SetActive(false);
        var sources = Enumerable.Range(0, layers).Select(i => SoundFixture.Add(o, "layer" + i, 1f)).ToArray();
        foreach (var s in sources) s.Loop = true;
        var e = o.AddComponent<EngineSound>();
        e.m_Sound = sources;
        o.SetActive(true);
        return e;
    }

    /// <summary>
    /// The pitch, clamped to 0–1, times the number of layers minus one gives a position in the
    /// stack. With 3 layers 0.75 gives 1.5, halfway between layers 1 and 2; with 4 layers 0.25
    /// gives 0.75, so layer 0 gets 0.25 and layer 1 gets 0.75.
    /// </summary>
    [Theory]
    [InlineData(3, 0.75f, new[] { 0f, 0.5f, 0.5f })]
    [InlineData(3, 0f, new[] { 1f, 0f, 0f })]
    [InlineData(3, 1f, new[] { 0f, 0f, 1f })]
    [InlineData(3, 1.6f, new[] { 0f, 0f, 1f })]   // clamped
    [InlineData(3, -2f, new[] { 1f, 0f, 0f })]
    [InlineData(4, 0.5f, new[] { 0f, 0.5f, 0.5f, 0f })]
    [InlineData(4, 0.25f, new[] { 0.25f, 0.75f, 0f, 0f })]
    [InlineData(1, 0.4f, new[] { 1f })]
    public void LayersCrossFadeByPositionAndAddUpToTheVolume(int layers, float pitch, float[] shares)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var e = Make(layers);
        e.SetPitch(pitch);
        e.SetVolume(0.8f);
        host.RunFrames(2);
        for (var k = 0; k < layers; k++)
        {
            Assert.Equal(0.8f * shares[k], e.m_Sound[k].Volume, 4);
            // SetPitch only moves the blend; the sources keep their own pitch of 1.
            Assert.Equal(1f, e.m_Sound[k].Pitch);
        }
        Assert.Equal(0.8f, e.m_Sound.Sum(s => s.Volume), 4);
    }

    [Fact]
    public void VolumeFromZeroStartsEveryLayerSilentAndBackToZeroStopsThem()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var e = Make(3);
        Assert.All(e.m_Sound, s => Assert.False(s.IsPlaying));
        e.SetVolume(0.5f);
        // The layers start together at zero volume and get their shares when frames run.
        Assert.All(e.m_Sound, s => { Assert.True(s.IsPlaying); Assert.Equal(0f, s.Volume); });
        host.RunFor(0.3);
        var t = e.m_Sound[0].Time;
        e.SetVolume(0.7f);   // already sounding: no restart
        Assert.Equal(t, e.m_Sound[0].Time);
        e.SetVolume(0f);
        Assert.All(e.m_Sound, s => Assert.False(s.IsPlaying));
        e.SetVolume(0.4f);
        e.SceneObject.SetActive(false);
        Assert.All(e.m_Sound, s => Assert.False(s.IsPlaying));
        e.SceneObject.SetActive(true);
        // Deactivation also clears the volume, so the 0.4 set before does not return.
        Assert.Equal(0f, e.m_Volume);
    }
}
