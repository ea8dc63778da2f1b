using Ghostlane.Data;

namespace Ghostlane.UI;

/// <summary>The mission row's gauge: it fills at half its length per second of real time towards its target.</summary>
public partial class UIMissionSlot
{
    /// <summary>The bar stops short of its end so the rounded cap stays inside the frame.</summary>
    public const float MaxFill = 0.985f;

    /// <summary>Layout units the head marker travels.</summary>
    public const float HeadTravel = 601f;

    public int m_State;
    public float m_BlendValue;
    public float m_TargetValue;

    public void StepGauge(float realDelta) => m_BlendValue = MathF.Min(m_BlendValue + 0.5f * realDelta, m_TargetValue);

    public float BarFill => MathF.Min(m_BlendValue, MaxFill);

    public float HeadX => HeadTravel * Math.Clamp(m_BlendValue, 0f, 1f);

    /// <summary>Only a finished mission reads 100 %: one under way shows at most 99 % however close it is.</summary>
    public string PercentText
    {
        get
        {
            var cap = m_TargetValue == 1f ? 100 : 99;
            var v = Math.Min((int)MathF.Floor(m_BlendValue * 100f + 0.5f), cap);
            return v.ToString(StringUtil.Culture) + "%";
        }
    }
}
