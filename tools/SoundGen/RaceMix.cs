using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Tools.SoundGen;

/// <summary>Renders the mix of the start of a headless race into a WAV file, and lists what played when and where the player's engine sat.</summary>
public static class RaceMix
{
    public static void Render(string path, string course, double seconds)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, FrameTime = 1 / 60.0 });
        host.Runtime.Audio.Sink = new MixRecorder(path);
        Ghostlane.UI.MainScene.Build(host.Runtime, new GameOptions { Headless = true, Offline = true, AutoDrive = true, Course = course, Backdrop = course });
        // The player's engine every half second: where it sits across the layers and how loud.
        var engineLog = new List<string>();
        for (var next = 0.5; host.Runtime.Clock.RealTime < seconds - 1e-9; )
        {
            host.Frame();
            if (host.Runtime.Clock.RealTime < next) continue;
            next += 0.5;
            var car = Objects.FindAll<Ghostlane.Race.Car>().FirstOrDefault(c => !c.m_Ghost);
            var engine = car?.SceneObject.GetComponentInChildren<EngineSound>();
            if (car != null && engine != null)
                engineLog.Add($"  {host.Runtime.Clock.RealTime,6:0.00} s  speed {car.GetSpeed(),6:0.0}  layers at {engine.m_Pitch:0.00}  volume {engine.m_Volume:0.00}");
        }
        var plays = host.Runtime.Audio.Plays;
        Console.WriteLine($"{seconds:0.0} s of {course} mixed into {path}; sounds started by name:");
        foreach (var p in plays.Where(p => !p.Loop)) Console.WriteLine($"  {p.Frame / 60.0,6:0.00} s  {p.Name}");
        var music = SoundManager.Instance?.m_BgmList.Where(b => b.IsPlaying).Select(b => b.Name) ?? [];
        Console.WriteLine("music playing at the end: " + string.Join(", ", music));
        Console.WriteLine("the player's engine:");
        foreach (var line in engineLog) Console.WriteLine(line);
    }
}
