namespace Ghostlane.Protocol.Wire;

/// <summary>The player's account as the server reports it after a login.</summary>
public sealed class Account
{
    public int id;
    public string nickname = "";
    public string country = "";
    public int adsvisible;
    public int marketupdate;
    public int statver;
}
