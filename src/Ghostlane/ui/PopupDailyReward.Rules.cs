namespace Ghostlane.UI;

/// <summary>Which look each reward slot takes.</summary>
public partial class PopupDailyReward
{
    public const int Collected = 0, Today = 1, ToCome = 2;

    public static int SlotState(int day, int today) => day == today ? Today : day < today ? Collected : ToCome;
}
