using Ghostlane.Protocol.Wire;

namespace Ghostlane.UI;

/// <summary>The ranking popup's rules: pages, the pinned own row and which rows are the player's.</summary>
public partial class PopupRanking
{
    public const int PageSize = 20;

    /// <summary>Places the list shows itself; a player below them gets the pinned own row.</summary>
    public const int ListedPlaces = 100;

    /// <summary>Layout units the pinned own row takes from the list.</summary>
    public const float OwnRowHeight = 150f;

    /// <summary>The own row is pinned for a player outside the top places, or one who cleared the challenge without a server row yet.</summary>
    public static bool OwnRowShown(Ranking? my, bool clearedEver)
    {
        if (my == null) return clearedEver;
        return my.ranking > ListedPlaces;
    }

    /// <summary>
    /// Whether a listed row is the player's. Places can tie, so a row must also carry the player's name and time: a rival who
    /// tied with the player is not drawn as the player's row.
    /// </summary>
    public static bool IsOwnRow(Ranking row, Ranking? my) =>
        my != null && row.ranking == my.ranking && row.nickname == my.nickname && row.timerecord == my.timerecord;

    /// <summary>The list has just been dragged to its end (the normalised position fell from above 0 to 0 or below): time for the next page.</summary>
    public static bool BottomReached(float previous, float current) => previous > 0f && current <= 0f;
}
