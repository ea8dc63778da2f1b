namespace Ghostlane.UI;

/// <summary>An animated object whose named integer parameters pick between clip variants.</summary>
public interface IAnimationParameters
{
    void SetInt(string name, int value);
}
