namespace Ghostlane.Race;

public partial class Car
{
    /// <summary>Length of a regular driving step; the last step of a frame takes the remainder, up to twice this.</summary>
    public const float StepTime = 1f / 360f;

    // (base, speed, accel, grip, brake) coefficient rows; reset whenever the car object is enabled.
    public float[] _SpeedParam = [130f, 100f, 0f, 0f, 0f];
    public float[] _AccelParam = [70f, 0f, 30f, 0f, 0f];
    public float[] _BrakeParam = [50f, 0f, 0f, 0f, 30f];
    public float[] _KineticFrictionParam = [0.12f, 0f, 0f, 0.05f, 0f];
    public float[] _AngularFrictionParam = [0.12f, 0f, 0f, 0.05f, 0f];

    public float m_MaxSpeed;
    public float m_AccelPower;
    public float m_Grip;
    public float m_Braking;
    public float m_Weight = 1f;

    public float m_Speed;
    public float m_Lever;

    /// <summary>Top speed at full lever, units per second.</summary>
    public float MaxSpeed => GetValue(_SpeedParam, m_MaxSpeed, m_AccelPower, m_Grip, m_Braking);

    /// <summary>Speed gained per second while below the lever's target.</summary>
    public float Accel => GetValue(_AccelParam, m_MaxSpeed, m_AccelPower, m_Grip, m_Braking);

    /// <summary>Speed lost per second while above the lever's target.</summary>
    public float Braking => GetValue(_BrakeParam, m_MaxSpeed, m_AccelPower, m_Grip, m_Braking);

    /// <summary>Proportional speed loss per second.</summary>
    public float KineticFriction => GetValue(_KineticFrictionParam, m_MaxSpeed, m_AccelPower, m_Grip, m_Braking);

    /// <summary>Proportional loss of yaw rate per driving step.</summary>
    public float AngularFriction => GetValue(_AngularFrictionParam, m_MaxSpeed, m_AccelPower, m_Grip, m_Braking);

    public float Weight => m_Weight;

    /// <summary>Stat on the 0..100 scale mapped to −1..1; values outside the scale extrapolate.</summary>
    public static float NormalizeStat(int stat) => 2f * (stat / 100f) - 1f;

    public static float GetValue(float[] param, float speed, float accel, float grip, float brake)
        => param[0] + param[1] * speed + param[2] * accel + param[3] * grip + param[4] * brake;

    /// <summary>Stores the four stats normalised and the weight as given.</summary>
    public void SetStats(int maxspeed, int accel, int grip, int brake, int weight)
    {
        m_MaxSpeed = NormalizeStat(maxspeed);
        m_AccelPower = NormalizeStat(accel);
        m_Grip = NormalizeStat(grip);
        m_Braking = NormalizeStat(brake);
        m_Weight = weight;
    }

    /// <summary>Puts the five coefficient rows back to their built-in values.</summary>
    public void ResetParams()
    {
        _SpeedParam = [130f, 100f, 0f, 0f, 0f];
        _AccelParam = [70f, 0f, 30f, 0f, 0f];
        _BrakeParam = [50f, 0f, 0f, 0f, 30f];
        _KineticFrictionParam = [0.12f, 0f, 0f, 0.05f, 0f];
        _AngularFrictionParam = [0.12f, 0f, 0f, 0.05f, 0f];
    }

    public float GetMaxSpeed() => m_MaxSpeed;

    public float GetGrip() => m_Grip;

    public float GetSpeed() => m_Speed;

    public void UpdateLeverPosition(float lever) => m_Lever = lever;

    /// <summary>
    /// Cuts a frame of <paramref name="dt"/> seconds into driving steps: 1/360 s while more than 1/180 s is left,
    /// then the whole remainder. Returns the number of steps written.
    /// </summary>
    public static int SplitFrame(float dt, Span<float> steps)
    {
        int count = 0;
        float covered = 0f;
        bool last = !(dt > 0f);
        while (!last && count < steps.Length)
        {
            float h = NextStep(covered, dt, out last);
            steps[count++] = h;
            covered += h;
        }
        return count;
    }

    /// <summary>
    /// Length of the step that starts after <paramref name="covered"/> seconds of a frame of <paramref name="dt"/>;
    /// the remainder step ends the frame outright, so rounding in the running sum never adds a sliver of a step.
    /// </summary>
    public static float NextStep(float covered, float dt, out bool last)
    {
        last = covered + 2f * StepTime >= dt;
        return last ? dt - covered : StepTime;
    }

    /// <summary>One driving step: speed towards lever × top speed, then friction.</summary>
    public void UpdateSpeed(float h)
    {
        if (!m_TestScene && ((m_MaxLap > 0 && m_Lap >= m_MaxLap) || (m_LimitTime != 0f && m_LimitTimer <= 0f)))
            m_Lever = 0.25f;

        float target = m_Lever * MaxSpeed;
        if (m_Speed < target)
        {
            RearLightEnable(false);
            m_Speed = MathF.Min(target, m_Speed + Accel * h);
        }
        else
        {
            m_Speed = MathF.Max(target, m_Speed - Braking * h);
            RearLightEnable(true);
        }
        m_Speed = MathF.Max(0f, m_Speed - m_Speed * KineticFriction * h);

        PlayerHud?.SetSpeed(m_Speed);
    }

    /// <summary>The stepped update of one frame for a car that drives itself (not a ghost).</summary>
    public void UpdateDriving(float dt)
    {
        float covered = 0f;
        bool last = !(dt > 0f);
        while (!last)
        {
            float h = NextStep(covered, dt, out last);
            if (m_State == State.Drive) UpdateSpeed(h);
            UpdateState(h);
            covered += h;
        }
    }
}
