namespace Ghostlane.Platform;

/// <summary>Settings of the window host.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Ghostlane";

    /// <summary>Stop after this much real time; none = until the window closes or the game quits.</summary>
    public double? Seconds { get; set; }

    /// <summary>Write a PNG of the last frame here before closing.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Test aid: write the input each frame delivered to this file (see the window input test).</summary>
    public string? InputLogPath { get; set; }

    /// <summary>Developer aid: every 5 s the log gets the frame rate and the processor cores the process used.</summary>
    public bool FrameRateLog { get; set; }

    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>4× multisampling: none = by the renderer (off for a software one) and the quality level; true or false forces it.</summary>
    public bool? Multisample { get; set; }

    /// <summary>Surfaces shaded per vertex (true) or per pixel (false); none = per vertex where the processor rasterises.</summary>
    public bool? VertexShading { get; set; }
}
