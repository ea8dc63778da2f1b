using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A name tag whose own visibility flag the test sets.</summary>
public class FakeNameTag : Behaviour, INameTag
{
    public bool m_Visible = true;
    public bool IsVisible => m_Visible;
}
