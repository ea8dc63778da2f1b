namespace Ghostlane.UI;

/// <summary>The support page's address: its base is a setting, its query fixed by the support desk.</summary>
public partial class SceneOption
{
    public static string SupportUrl(string baseAddress, int accountId, string nickname, string device, string osVersion, string gameVersion)
    {
        static string E(string s) => Uri.EscapeDataString(s ?? "");
        return baseAddress
            + "?gameCode=qvt&consultCn=" + E("qvt" + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            + "&consultUserPinId=" + E(nickname)
            + "&device=" + E(device)
            + "&osType=" + E("aos")
            + "&osVersion=" + E(osVersion)
            + "&gameVersion=" + E(gameVersion);
    }
}
