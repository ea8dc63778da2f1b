namespace Ghostlane.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    string Get();

    void Set(string text);
}
