using System.Diagnostics;
using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>The desktop's share sheet and screen read-back: a shared file's path goes to the clipboard and its folder opens in the file manager.</summary>
internal static class DesktopShare
{
    /// <summary>The window's back buffer as RGBA rows from the top, at the render size.</summary>
    public static (int Width, int Height, byte[] Rgba) ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The library reads the screen as 8-bit RGBA; anything else is not copied as if it were.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) return (0, 0, []);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static void Share(string path, string mimeType)
    {
        var full = Path.GetFullPath(path);
        Raylib.SetClipboardText(full);
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            // A folder path as one argument, no shell: nothing in it is interpreted.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(folder);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("no file manager to show " + folder + ": " + e.Message);
        }
    }
}
