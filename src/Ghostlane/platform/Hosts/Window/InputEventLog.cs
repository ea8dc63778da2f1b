using System.Globalization;

namespace Ghostlane.Platform;

/// <summary>Test aid: writes, one line each, the input a window run delivered (touch phases with the over-interface flag, lever fingers, back presses, pause and focus notices), so a driven window can be checked from outside.</summary>
internal sealed class InputEventLog : IDisposable
{
    private readonly StreamWriter m_Writer;
    private readonly Dictionary<int, TouchPhase> m_LastPhase = new();
    private bool m_Ready;

    public InputEventLog(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        m_Writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Notice(string kind, bool value) => m_Writer.WriteLine(kind + " " + (value ? "true" : "false"));

    /// <summary>This frame's latched input; a held still finger is not written, and a run of moves is written once.</summary>
    public void Frame(GameRuntime runtime)
    {
        // The first line says the loop runs in a placed window of this size: input sent from now on is read.
        if (!m_Ready)
        {
            m_Ready = true;
            m_Writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {runtime.Display.Width} {runtime.Display.Height}"));
        }
        var input = runtime.Input;
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Stationary) continue;
            if (t.Phase == TouchPhase.Moved && m_LastPhase.TryGetValue(t.FingerId, out var last) && last == TouchPhase.Moved) continue;
            m_LastPhase[t.FingerId] = t.Phase;
            var line = string.Create(CultureInfo.InvariantCulture, $"touch {t.FingerId} {t.Phase} {t.Position.X:0} {t.Position.Y:0}");
            if (t.Phase == TouchPhase.Began) line += input.IsOverUi(t.FingerId) ? " ui" : " world";
            m_Writer.WriteLine(line);
        }
        foreach (var l in input.Levers)
        {
            if (l.Phase == TouchPhase.Moved) continue;
            m_Writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lever {l.FingerId} {(l.Phase == TouchPhase.Began ? "down" : "up")} {l.Value:0.##}"));
        }
        if (input.BackPressed) m_Writer.WriteLine("back");
    }

    public void Dispose() => m_Writer.Dispose();
}
