using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tools.LanguageShot;

/// <summary>Keeps the labels in one band per language from the top, at the window's current size.</summary>
public sealed class LanguageBands : Behaviour
{
    public List<Label>[] m_Bands = [];

    public override void OnFrame()
    {
        int w = Display.Width, h = Display.Height;
        float band = h / (m_Bands.Length + 0.5f);
        for (int l = 0; l < m_Bands.Length; l++)
            for (int k = 0; k < m_Bands[l].Count; k++)
                m_Bands[l][k].Transform.Position = new Vector3(w / 2f, h - band * (l + 0.6f) - k * band * 0.28f, 0f);
    }
}
