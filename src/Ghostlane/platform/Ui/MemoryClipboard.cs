namespace Ghostlane.Platform;

/// <summary>A clipboard inside the process, for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";

    public string Get() => m_Text;

    public void Set(string text) => m_Text = text ?? "";
}
