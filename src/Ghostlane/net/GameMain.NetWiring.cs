using Ghostlane.Data;

namespace Ghostlane.Race;

// The seams of the server replies that already have a home in the profile and the file store.
public partial class GameMain
{
    partial void SaveMissionData() => SaveData();

    partial void LoadProfileForLogin() => Load();

    partial void LoadCachedReply(string name, ref byte[]? data) => data = LocalStorage.LoadData(name);

    partial void SaveCachedReply(string name, byte[] data) => LocalStorage.SaveData(data, name);
}
