/*
 * Names the challenge kinds that definitions carry and cChallengeManager evaluates; the range test
 * in IsAccumulative needs ScoreXInARun lowest and GetBetweenXAndYGemsInASingleRun highest among
 * the real kinds, with NONE outside them.
 */
namespace VelvetComet;

/// <summary>The kinds of challenge, by what a finished run must do.</summary>
public enum eChallengeType
{
    ScoreXInARun = 0,
    CollectXGemsInASingleRun = 1,
    ScoreXInTwoRuns = 2,
    SwapSidesXTimesInASingleRun = 3,
    CollectExactlyXGems = 4,
    ScoreXOrMoreWithoutCollectAnyGems = 5,
    ScoreBetweenXAndY = 6,
    SwapSidesExactlyXTimes = 7,
    CollectXOrMoreGemsInTwoRuns = 8,
    GetToTheNextLevel = 9,
    SwapSidesExactlyXTimesInTwoRuns = 10,
    GetACombinedTotalScoreOfXAcrossRuns = 11,
    CollectXGemsAcrossMultipleRuns = 12,
    BeatDailyHighScore = 13,
    GetBetweenXAndYGemsInASingleRun = 14,
    NONE = 15,
}
