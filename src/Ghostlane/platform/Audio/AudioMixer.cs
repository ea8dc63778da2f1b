namespace Ghostlane.Platform;

/// <summary>Mixer groups with exposed volume parameters in decibels. Car sounds are a subgroup of the effects, so muting effects silences the cars too.</summary>
public sealed class AudioMixer
{
    public const string Master = "Master";
    public const string Bgm = "BGM";
    public const string SoundEffect = "SoundEffect";
    public const string Car = "Car";

    /// <summary>Below this a group is silent.</summary>
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, (string? Parent, string Param)> m_Groups = new(StringComparer.Ordinal)
    {
        [Master] = (null, "MasterVolume"),
        [Bgm] = (Master, "BGMVolume"),
        [SoundEffect] = (Master, "SoundEffectVolume"),
        [Car] = (SoundEffect, "CarVolume"),
    };

    private readonly Dictionary<string, float> m_Params = new(StringComparer.Ordinal)
    {
        ["MasterVolume"] = 0f,
        ["BGMVolume"] = 0f,
        ["SoundEffectVolume"] = 0f,
        ["CarVolume"] = 0f,
    };

    public IEnumerable<string> Groups => m_Groups.Keys;

    /// <summary>Sets an exposed parameter; false for a name the mixer does not expose.</summary>
    public bool SetFloat(string param, float decibels)
    {
        if (!m_Params.ContainsKey(param) || float.IsNaN(decibels)) return false;
        m_Params[param] = Math.Clamp(decibels, SilentDecibels, 20f);
        return true;
    }

    public bool TryGetFloat(string param, out float decibels) => m_Params.TryGetValue(param, out decibels);

    /// <summary>The linear gain a source of <paramref name="group"/> gets: its own and every parent's level; an unknown group feeds the master.</summary>
    public float Gain(string group)
    {
        float gain = 1f;
        string? g = m_Groups.ContainsKey(group) ? group : Master;
        while (g != null)
        {
            var (parent, param) = m_Groups[g];
            gain *= DecibelsToGain(m_Params[param]);
            g = parent;
        }
        return gain;
    }

    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}
