/*
 * Sets up the smallest scene in which widgets can be laid out and driven by input. The constructor
 * creates the host first, since the scene objects and components that follow live in its runtime.
 * A test then builds its layout under the canvas, calls Layout so that rectangles are known, and
 * sends input through Click, Press or the host itself. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Screens;

/// <summary>A scaled canvas on a headless screen with an event system, and helpers to press and type like a player.</summary>
internal sealed class ToolkitFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;
    public readonly CanvasScaler Scaler;
    public readonly UiEvents Events;

    public ToolkitFixture(int width = 720, int height = 1280, float match = 0)
    {
        Host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Scaler = Canvas.AddComponent<CanvasScaler>();
        Scaler.Match = match;
        Events = new SceneObject("Events").AddComponent<UiEvents>();
    }

    public UiInput Keys => Host.Runtime.Input.Interface;

    public SceneObject Build(string json) => UiLayoutLoader.Build(json, Canvas.Transform);

    public void Layout() => UiLayout.Run(Host.Runtime);

    /// <summary>The screen-pixel rectangle of a part.</summary>
    public ScreenRect Screen(SceneObject o) => Ghostlane.Platform.Ui.ScreenBounds(o.GetComponent<UiRect>()!, null);

    public Vector2 CentreOf(SceneObject o)
    {
        var r = Screen(o);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Click(Vector2 p)
    {
        // Press and release get a frame each, so the event system sees two separate states.
        Host.Down(0, p.X, p.Y);
        Host.Frame();
        Host.Up(0, p.X, p.Y);
        Host.Frame();
    }

    public void Press(UiKey key, bool shift = false, bool pad = false)
    {
        Keys.PressKey(key, shift, pad);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
