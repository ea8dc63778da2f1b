namespace Ghostlane.Race;

// Where a server reply reaches another part of the game (screens, ads, gold counter, profile, race flow). Each
// is filled where that part lives; until then a reply applies only the controller's own state.
public partial class GameMain
{
    /// <summary>The ad switch: ads allowed (1) or the ad-free state with its objects shown and the offers hidden.</summary>
    partial void ApplyAdsVisible(bool adsAllowed);

    /// <summary>The update prompt: 1 an OK "PopupConfirm" with "text_updateapp", 2 the same as Yes/No; the answer opens the store.</summary>
    partial void ShowUpdatePrompt(int marketupdate);

    /// <summary>The lobby's expected-rank label: "expectedrank_text" with the rank in its placeholder.</summary>
    partial void ShowExpectedRank(int rank);

    /// <summary>A social sign-in result: 1 stores "sociallogin" 1 and shows the signed-in state; else the link question.</summary>
    partial void ApplySocialResult(int result);

    /// <summary>An accepted challenge continue: time scale 1, one more continue counted, the stage restarts.</summary>
    partial void ApplyChallengeContinue();

    /// <summary>A stage continue reply: 1 starts the continued race, anything else cancels the popup's pending continue.</summary>
    partial void ApplyGameContinue(int result);

    /// <summary>Saves the profile after the mission record or gold changed.</summary>
    partial void SaveMissionData();

    /// <summary>Brings the shown gold up to date (the gold counter's effect).</summary>
    partial void RefreshGold(bool updatedirect);

    /// <summary>The garage is told that the car being bought is now owned.</summary>
    partial void NotifyCarUnlocked();

    /// <summary>The lobby's gold display is held where it is while the result popup counts a reward up.</summary>
    partial void HoldGoldDisplay();

    /// <summary>Reads a cached server reply from the file store ("stat00", "recordstat00"); none when it was never saved.</summary>
    partial void LoadCachedReply(string name, ref byte[]? data);

    /// <summary>Writes a cached server reply to the file store.</summary>
    partial void SaveCachedReply(string name, byte[] data);

    /// <summary>Stars of a stage record, by the race's star rule; left as computed here when no other rule is wired.</summary>
    partial void RateStageRecord(int stage, float time, int version, ref int stars);

    /// <summary>The login reply has been applied (the lobby's name, car icon and gold refresh from here).</summary>
    partial void OnLoginApplied();
}
