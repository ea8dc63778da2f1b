/*
 * Runs the race's state machine, from the first frame through countdown, driving and result.
 * StartUp sizes the interface, seeds the remote settings and ends in the test race, the login or
 * the offline lobby. State changes go through SetGameState, which compares the old and new state,
 * applies the side effects and restarts the state timer. UpdateGameState advances that timer,
 * turns Ready into Play after three seconds and counts frames while driving. Those counts outlive
 * Play, because SetGameState uses them to choose the quality level when Result is left.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

public partial class GameMain
{
    /// <summary>The countdown's numbers 3, 2, 1 play this; "Go" plays <see cref="CountGoSound"/>.</summary>
    public const string CountSound = "UI_Count_321";
    public const string CountGoSound = "UI_Count_Go";

    /// <summary>Vibration setting of the profile: 0 on, 1 off.</summary>
    public int m_Vibration;

    /// <summary>The first frame: screen size, interface scale, safe area, sign-in buttons, remote defaults, then the test race or the login.</summary>
    private void StartUp()
    {
        ApplyScreen();
        var display = SceneObject.Runtime!.Display;
        // Removing the handler first leaves a single subscription even if this runs twice.
        display.Resized -= OnScreenResized;
        display.Resized += OnScreenResized;

        m_OtherSocialLoginButton?.SetActive(false);
        m_SocialLoginButton?.SetActive(true);

        var rc = SceneObject.Runtime!.RemoteConfig;
        var c = TableConstants();
        // The defaults go in before the fetch below, so these keys have a value while it is
        // pending or if it fails.
        rc.SetDefaults(new Dictionary<string, object>
        {
            ["AdsDisableTime"] = (long)c.AdsDisableTime,
            ["RewardLimitCount"] = (long)c.RewardLimitCount,
            ["EnableContinueGame"] = true,
            ["EnableNewContinueGame"] = true,
        });
        rc.SourceFile ??= Path.Combine(StorageFolders.Current.Preferences, Services.RemoteConfig.FileName);
        rc.FetchAndActivate(Clock.FrameCount);

        // The test race enters Play directly, with no countdown, and returns before the login.
        if (m_TestScene)
        {
            var gp = Gameplay;
            gp?.SetTrackCamera(m_TestSceneCourseId);
            gp?.LoadPlay(m_TestSceneCourseId, true, 0, "", false, -1, -1);
            SetGameState(GameState.Play);
            return;
        }

        if (m_VersionText != null) m_VersionText.Text = Device.AppVersion;
        SetGameState(GameState.Loading);
        // Stays false unless StartLogin sets it; in that case the lobby opens without a login.
        var started = false;
        StartLogin(ref started);
        if (!started)
        {
            Log.Info("no login flow; entering the lobby offline");
            SetGameState(GameState.Lobby);
        }
    }

    /// <summary>Screen size, interface scale and safe area: on the first frame and again after every resize.</summary>
    private void ApplyScreen()
    {
        m_Width = Display.Width;
        m_Height = Display.Height;

        // Screen height rescaled to a width of 720, or 0 without a width. A 768 x 1024 screen
        // gives 960, so Match becomes (1105 - 960) / (1280 - 960), about 0.45; the wider the
        // screen, the higher the match.
        var r = m_Width > 0 ? m_Height * 720 / m_Width : 0;
        if (r <= 1104)
            foreach (var scaler in m_CanvasScaler)
                scaler.Match = (1105f - r) / (1280f - r);

        var safeBottom = Display.SafeArea.Y;
        // Converts pixels to the 720-wide layout: an inset of 100 on a 1440-wide screen gives -50.
        // The width check avoids dividing by zero.
        foreach (var panel in m_IphoneX)
            panel.OffsetMax = new Vector2(0, m_Width > 0 ? safeBottom * -720f / m_Width : 0);
    }

    private void OnScreenResized()
    {
        // The display holds this handler and may raise the event after the game object is gone.
        if (Objects.Exists(this)) ApplyScreen();
    }

    private static (int AdsDisableTime, int RewardLimitCount) TableConstants()
    {
        try
        {
            var c = Data.TableManager.Const;
            return (c.AdsDisableTime, c.RewardLimitCount);
        }
        catch (Data.GameDataException e)
        {
            // A missing table must not stop the start-up, so it is logged and both limits become
            // 0.
            Log.Error("remote defaults without the table asset: " + e.Message);
            return (0, 0);
        }
    }

    /// <summary>Changes the state with its side effects in a fixed order; the current state changes nothing, not even the timer.</summary>
    public void SetGameState(GameState state)
    {
        if (state == m_State) return;
        // m_State is assigned only at the end, so anything called in between still sees the old
        // state.
        var from = m_State;
        var gp = Gameplay;

        if (from == GameState.Lobby) m_LobbyBackground?.SetActive(false);

        if (state is GameState.Retry or GameState.Play)
        {
            m_LobbyTop?.SetActive(false);
            if (m_GoldEffect != null) m_GoldEffect.Enabled = false;
        }

        if (state == GameState.Play)
        {
            m_FrameCount = 0;
            m_FrameTime = 0;
        }
        else if (state == GameState.Result)
        {
            var allowed = false;
            CheckRewardVideoAllowance(ref allowed);
            m_RewardVideoButton?.SetActive(allowed);
        }

        if (from == GameState.Result)
        {
            Screens?.Close("PopupResult");
            // Needs more than 3 s of measured driving and no fixed quality. 400 frames in 10 s
            // average 40, which moves the level one step towards 0.
            if (m_FrameTime > 3f && gp != null && m_FixedQuality < 0)
            {
                var f = (int)(m_FrameCount / m_FrameTime);
                var level = AdaptQuality(gp.GlobalLod, f);
                if (level != gp.GlobalLod) gp.SetLOD(level);
            }
        }

        SetFrameDrop(state is GameState.Loading or GameState.Lobby);

        if (from == GameState.Result) m_Focus?.SetActive(false);

        if (state is GameState.Retry or GameState.Ready)
        {
            m_LeverPosition = 0;
            m_BlendLevelPosition = 0;
            gp?.CameraFollow(true);
            m_SceneIngame?.SetState(state == GameState.Retry ? 2 : 0);
            gp?.ResetCameraTransform();
            gp?.ResetCameraTransform();
            m_SceneIngame?.SetSpeed(0);
            // No countdown number equals -1, so the first update in Ready counts as a change and
            // shows its number.
            if (state == GameState.Ready) m_CountDown = -1;
        }

        if (state == GameState.Play)
        {
            m_SceneIngame?.SetCounDown(-1);
            m_SceneIngame?.SetTimeoutCountdown(-1);
            m_SceneIngame?.SetState(1);
            m_SceneIngame?.SetSpeed(0);
        }

        m_State = state;
        m_StateTimer = 0;
    }

    /// <summary>The next quality level (0 best … 4 lowest) from the level now and the frames per second of the race just judged.</summary>
    public static int AdaptQuality(int level, int fps)
    {
        // From 36 up the level improves by one, stopping at 0; 28 to 35 keeps it, so small swings
        // around one threshold don't flip it back and forth.
        if (fps >= 36) return level >= 1 ? level - 1 : level;
        if (fps >= 28) return level;
        // Level 3 drops to 4 only at 24 or less; at 25 to 27 it matches no case below and stays.
        if (fps <= 24 && level == 3) return 4;
        if (fps <= 27)
        {
            switch (level)
            {
                case 2: return 3;
                case 1: return 2;
                case 4 when fps <= 14: return 2;
                case 0: return 1;
            }
        }
        return level;
    }

    /// <summary>The per-frame state update with the frame's scaled time.</summary>
    public void UpdateGameState(float dt)
    {
        m_StateTimer += dt;

        // Frames under the pause popup are left out, so they don't distort the average.
        if (m_State == GameState.Play && !IsOpen("PopupPause"))
        {
            m_FrameCount += 1;
            m_FrameTime += dt;
        }

        var car = Objects.Exists(m_Car) ? m_Car : null;

        if (m_State == GameState.Ready)
        {
            if (car != null) Gameplay?.ResetCameraTransform();
            // The cast truncates: 3 shows through the first second, 2 and 1 follow, and just past
            // 3 s the result is 0, "Go", with Play set in the same frame. A long frame can skip a
            // number.
            var c = (int)(4f - m_StateTimer);
            if (c != m_CountDown && c >= 0)
            {
                m_CountDown = c;
                m_SceneIngame?.SetCounDown(c);
                PlaySound(c > 0 ? CountSound : CountGoSound, false, true);
            }
            if (m_StateTimer > 3f) SetGameState(GameState.Play);
        }

        // True only in the frame that crosses one second, such as 0.99 to 1.01, so the call is
        // made once per Play.
        if (m_State == GameState.Play && m_StateTimer >= 1f && m_StateTimer - dt < 1f)
            car?.PlayReadySound(false);

        if (m_State is GameState.Ready or GameState.Play or GameState.Retry) UpdateLever(dt);

        if (m_State == GameState.Result && m_GameResultType == 2 && car != null && car.IsBrakeaway())
            PlaceFocus(car);

        // The car check applies to all four states, since "or" joins only the patterns; car! below
        // relies on it.
        if (m_State is GameState.Ready or GameState.Play or GameState.Result or GameState.Retry && car != null)
        {
            var targets = Gameplay?.GhostTargets;
            if (targets != null) car!.UpdateGhostPosition(targets);
        }

        UpdateGoldCounter();
    }

    /// <summary>The focus marker at the point 2 units behind the car, clamped to 100 pixels around the screen.</summary>
    private void PlaceFocus(Car car)
    {
        if (!Objects.Exists(m_Focus)) return;
        // If the point cannot be projected, the marker keeps its last position.
        if (!ProjectToUi(car.Transform.TransformPoint(new Vector3(0, 0, -2f)), out var screen, out _)) return;
        var x = Math.Clamp(screen.X, -100f, m_Width + 100f);
        var y = Math.Clamp(screen.Y, -100f, m_Height + 100f);
        m_Focus!.Transform.Position = ScreenToUi(new Vector2(x, y));
    }

    private void UpdateGoldCounter()
    {
        // Unscaled time keeps the counter moving while the game's time scale is 0. Min and Max
        // stop it at the target: from 100 towards 130, a step of 50 ends at 130.
        var step = m_BlendGoldSpeed * Clock.UnscaledDeltaTime;
        m_BlendGold = m_BlendGold < m_TargetGold
            ? MathF.Min(m_TargetGold, m_BlendGold + step)
            : MathF.Max(m_TargetGold, m_BlendGold - step);
        if (m_GoldText != null) m_GoldText.Text = CostText((int)m_BlendGold);
        if (m_StarText != null) m_StarText.Text = CostText(TotalStars());
    }

    private int TotalStars()
    {
        var sum = 0;
        foreach (var s in m_TrackStar) sum += s;
        return sum;
    }
}
