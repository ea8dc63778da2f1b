/*
 * Turns the placeholder flag and the star counts into the visibility flags that Load applies; 12
 * stars against a need of 12 open the slot.
 */
namespace Ghostlane.UI;

/// <summary>Which groups a challenge slot shows.</summary>
public partial class UIChallengeSlot
{
    public readonly record struct Groups(bool Start, bool Rank, bool Disabled, bool UpdateLater);

    public static Groups GroupsFor(bool updatelater, int totalStars, int starneeds)
    {
        if (updatelater) return new Groups(false, false, false, true);
        var open = totalStars >= starneeds;
        return new Groups(open, open, !open, false);
    }
}
