/*
 * Drives one car through a headless race by setting its lever from a profile before each frame,
 * until the race holds a result or the time cap is used up, then returns the outcome with the
 * car's ghost samples.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tools.ReplayGen;

/// <summary>One recorded bot race with the laps of the course row, which is what a player races against.</summary>
public static class GhostRace
{
    public static RaceRun Run(string scene, int lane, int laps, LeverProfile profile, CarStats stats, int seed, float timeCap = 300f)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / HeadlessRace.FrameRate, Seed = seed, RethrowHookErrors = true });
        var track = HeadlessRace.LoadCourse(host, scene);
        var info = CourseInfo.Read(scene) with { Laps = laps };
        var race = new BotRace();
        Car car = HeadlessRace.MakeCar(track, race, lane, info, stats);
        float length = track.TrackDistance(lane);
        // The cap counts simulated seconds, since each frame advances 1 / FrameRate.
        int frames = (int)(timeCap * HeadlessRace.FrameRate);
        for (int f = 0; f < frames && race.Result is null; f++)
        {
            car.UpdateLeverPosition(profile.LeverAt(HeadlessRace.LapDistance(car, length)));
            host.Frame();
        }
        // A race still without a result at the cap counts as type 1. Only type 0 keeps its time.
        var (type, time) = race.Result ?? (1, 0f);
        return new RaceRun(type, type == 0 ? time : 0f, car.m_TotalDistance - car.m_Gap, HeadlessRace.LapDistance(car, length), car.CurrentLap(),
            car.m_GhostSaveTime.ToArray(), car.m_GhostSavePosition.ToArray(), car.m_GhostSaveRotation.ToArray());
    }
}
