using Ghostlane.Data;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.UI;

/// <summary>The names of car and challenge missions, shared by the mission rows and the mission-complete popup.</summary>
public static class MissionText
{
    public static string CarComplete(GameData.Car car) =>
        car.unlock == "challenge"
            ? StringUtil.ToStringValueIngameText("mission_challenge_complete", StringUtil.GetIngameText("challenge_" + car.unlock_base))
            : StringUtil.GetIngameText("mission_" + car.unlock + "_complete");

    public static string ChallengeComplete(int id, int starneeds) => StringUtil.ToStringValueIngameText("challengemission_" + id + "_complete", starneeds);

    public static string ChallengeProgress(int id, int starneeds) => StringUtil.ToStringValueIngameText("challengemission_" + id, starneeds);
}
