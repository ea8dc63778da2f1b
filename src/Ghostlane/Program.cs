namespace Ghostlane;

/// <summary>Command line entry: window or headless host, server choice.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ghostlane");
        return 0;
    }
}
