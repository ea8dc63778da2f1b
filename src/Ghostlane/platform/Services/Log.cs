namespace Ghostlane.Platform;

/// <summary>The platform log of the current runtime; without one, lines go to standard error.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warn, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        var rt = GameRuntime.Current;
        if (rt != null) rt.Logs.Write(level, text);
        else Console.Error.WriteLine($"[{level}] {text}");
    }
}
