/*
 * Holds the game-wide settings in the single GameData.m_Const object; GameDataJson matches fields
 * by exact name, so one renamed only here silently keeps its default.
 */
namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>The single row of game constants.</summary>
    public sealed class Const
    {
        /// <summary>
        /// StarRating.Stars compares whole percents strictly: with a limit of 10, a TopPercent of
        /// 999 earns 3 stars and 1000 earns 2.
        /// </summary>
        public int StarPercentage1;
        public int StarPercentage2;
        public int AdsDisableTime;
        public int[] StageClearReward = [];
        public int[] ChallengeContinueGold = [];
        public int RewardAdsGold;
        public int RewardLimitCount;
        public float ContinueGameCountDown;
        public int ContinueGameBackTime;
        public int ContinueGameBoostSpeed;
        public int ContinueGameBoostTime;
        public float FeverTime;
        public float SpinContinueTime;
        public int FeverReward;
        public int ReviewStage;
        public int ReviewStar;
        public int[] CarDescValueRange = [];
    }
}
