/*
 * Checks that the lobby can be used without touch or mouse, by arrow keys or by a pad. It starts
 * an offline game, presses a fixed series of directions one frame at a time and notes which
 * control has the focus after each. Buttons are compared by their path in the scene tree, so two
 * with the same name in different groups stay apart.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class ScreenNavigationTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameMain Main, SPManager Screens) Lobby()
    {
        var host = new HeadlessHost();
        var (main, screens) = OfflineGame.Start(host, closePopups: true);
        Assert.Same(screens.GetScene<SceneLobby>(), screens.Top);
        return (host, main, screens);
    }

    /// <summary>
    /// Walks up to the nearest canvas and leaves out the Screens holder. Without a focused control
    /// the result is an empty string, which matches no button.
    /// </summary>
    private static string Path(Selectable? s)
    {
        var parts = new List<string>();
        for (var t = s?.Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
            if (t.SceneObject.Name != "Screens") parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static void Press(HeadlessHost host, UiKey key, bool pad)
    {
        host.Runtime.Input.Interface.PressKey(key, fromPad: pad);
        host.Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ArrowsAloneReachEveryButtonOfTheLobby(bool pad)
    {
        var (host, _, screens) = Lobby();
        using var _h = host;
        var lobby = screens.GetScene<SceneLobby>()!;
        var buttons = lobby.SceneObject.GetComponentsInChildren<Button>().Select(Path).ToHashSet();
        // Guards against an empty set, which would let the final check pass with nothing tested.
        Assert.True(buttons.Count >= 6, string.Join(", ", buttons));
        var seen = new HashSet<string>();
        // Wander the four directions in a fixed pattern; every button must be the focus at some point.
        Press(host, UiKey.Down, pad);
        foreach (var k in "DDDDLLLLRRRRRRUUUULLLLDDDDRRRRUUUURRDDDLLLL")
        {
            Press(host, k switch { 'D' => UiKey.Down, 'U' => UiKey.Up, 'L' => UiKey.Left, _ => UiKey.Right }, pad);
            seen.Add(Path(UiEvents.Instance!.Focused));
        }
        // Whatever is left was never focused, and a failure lists those paths.
        Assert.Empty(buttons.Except(seen));
    }
}
