namespace Ghostlane.Platform;

/// <summary>The current runtime's screen size and safe area.</summary>
public static class Display
{
    public static int Width => GameRuntime.Require().Display.Width;
    public static int Height => GameRuntime.Require().Display.Height;
    public static ScreenRect SafeArea => GameRuntime.Require().Display.SafeArea;
}
