using SkiaSharp;

namespace Ghostlane.Tools.Pictures;

/// <summary>One picture the game ships: its name (as the tables and layouts call it), its pixel size (twice the size it is shown at) and how it is drawn.</summary>
public sealed record Picture(string Name, int Width, int Height, Action<SKCanvas, float, float> Draw);
