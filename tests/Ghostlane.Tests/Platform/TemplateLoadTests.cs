/*
 * Writes a small data folder, points the runtime's scenes at it and loads from it by bare name.
 * Templates come first, with two names that must yield null and log an error, then a scene whose
 * summary is read back.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class TemplateLoadTests
{
    [Fact]
    public void TemplatesAndScenesLoadByNameFromTheRuntimesDataFolder()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataRoot, "shipped");
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "templates", "tag.json"), """{"objects":[{"name":"Tag","components":[{"type":"Wired","fields":{"m_Count":7}}]}]}""");
        // Differs from a loadable object by its unknown "colour" key; the marker below also has no
        // components and loads.
        File.WriteAllText(Path.Combine(folder, "templates", "broken.json"), """{"objects":[{"name":"X","colour":1}]}""");
        File.WriteAllText(Path.Combine(folder, "scenes", "mini.json"), """{"objects":[{"name":"Marker"}],"summary":{"laps":3}}""");
        host.Runtime.Scenes.DataFolder = folder;

        var t = Scenes.Template("tag");
        Assert.NotNull(t);
        // The second request returns the same instance, so a change to a template would show in
        // later uses.
        Assert.Same(t, Scenes.Template("tag"));
        Assert.Null(t!.Scene);
        var copy = Objects.Instantiate(t);
        Assert.Equal(7, copy.GetComponent<Wired>()!.m_Count);
        Assert.Null(Scenes.Template("broken"));
        // The path leads to a file that exists, so the null is not due to a missing file.
        Assert.Null(Scenes.Template("../scenes/mini"));
        // One error for the broken template and one for the path used as a name.
        Assert.Equal(2, host.Runtime.Logs.Errors.Count);

        var load = Scenes.LoadAsync("mini", false);
        Assert.True(host.RunUntil(() => load.IsDone, 1));
        Assert.NotNull(Objects.Find("Marker"));
        Assert.Equal(3, (int)load.Scene!.Summary!["laps"]!);
    }
}
