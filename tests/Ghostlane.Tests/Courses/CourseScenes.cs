using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Courses;

/// <summary>The course scene files shipped in data/scenes and a way to load one into a headless runtime.</summary>
public static class CourseScenes
{
    public static string Folder => Path.Combine(SceneFile.DataFolder, "scenes");

    public static IEnumerable<string> Names() =>
        Directory.GetFiles(Folder, "course_*.json").Select(Path.GetFileNameWithoutExtension).Order().Select(n => n!);

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (string n in Names()) data.Add(n);
        return data;
    }

    /// <summary>Loads the course beside the main scene and runs frames until it is active; returns its track.</summary>
    public static (Scene Scene, Track Track) Load(HeadlessHost host, string name)
    {
        SceneLoad load = host.Runtime.Scenes.LoadAsync(name, holdActivation: false);
        Assert.True(host.RunUntil(() => load.IsDone, 5.0), $"{name} did not load");
        Scene scene = host.Runtime.Scenes.Loaded.Single(s => s.Name == name);
        Track track = scene.Roots.Select(r => r.GetComponent<Track>()).Single(t => t is not null)!;
        return (scene, track);
    }
}
