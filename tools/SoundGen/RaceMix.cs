using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Tools.SoundGen;

/// <summary>Renders the mix of the start of a headless race into a WAV file, optionally with a music track under it (as the race flow plays the course's music).</summary>
public static class RaceMix
{
    public static void Render(string path, string course, double seconds, int? music)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, FrameTime = 1 / 60.0 });
        host.Runtime.Audio.Sink = new MixRecorder(path);
        Ghostlane.UI.MainScene.Build(host.Runtime, new GameOptions { Headless = true, Offline = true, AutoDrive = true, Course = course, Backdrop = course });
        if (music is { } index)
        {
            host.Frame();
            SoundManager.Instance?.PlayBgm(index);
        }
        host.RunFor(seconds - host.Runtime.Clock.RealTime);
        var plays = host.Runtime.Audio.Plays;
        Console.WriteLine($"{seconds:0.0} s of {course} mixed into {path}; sounds started by name:");
        foreach (var p in plays.Where(p => !p.Loop)) Console.WriteLine($"  {p.Frame / 60.0,6:0.00} s  {p.Name}");
    }
}
