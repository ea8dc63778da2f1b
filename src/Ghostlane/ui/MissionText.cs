using Ghostlane.Data;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.UI;

/// <summary>The names of car and challenge missions, shared by the mission rows and the mission-complete popup.</summary>
public static class MissionText
{
    public static string CarComplete(GameData.Car car) =>
        car.unlock == "challenge"
            ? StringUtil.ToStringValueIngameText("mission_challenge_complete", ScreenText.Named("challenge_", car.unlock_base))
            : ScreenText.Named("mission_", car.unlock, "_complete");

    public static string ChallengeComplete(int id, int starneeds) => ScreenText.Format(ScreenText.Named("challengemission_", id, "_complete"), starneeds);

    public static string ChallengeProgress(int id, int starneeds) => ScreenText.Format(ScreenText.Named("challengemission_", id), starneeds);
}
