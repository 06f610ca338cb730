/*
 * Checks the best-score and daily-best markers of a run against a table of stored scores. The
 * theory writes the scores to the player record before Begin, flies the ship 60 past the larger
 * one, and notes each marker's lead on the first frame it is active. It then checks which markers
 * showed, how far ahead they stood, how many success haptics played and that both are hidden
 * again.
 */
using static Game.Tests.Game.Obstacles.SpawnerRig;
using static VelvetComet.eObstacleDIfficulty;

namespace Game.Tests.Game.Obstacles;

[Collection(EngineCollection.Name)]
public sealed class DistanceMarkerTests
{
    /// <summary>Best score, today's best, then whether each marker shows and how many passing cues play.</summary>
    public static TheoryData<int, int, bool, bool, int> Cases => new()
    {
        { 0, 0, false, false, 0 },
        { 300, 0, false, false, 1 },
        { 301, 0, true, false, 1 },
        { 1000, 500, true, true, 2 },
        { 1000, 800, true, false, 2 },
        { 1000, 300, true, false, 2 },
        { 200, 250, false, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markers_stand_only_beyond_the_minimum_distance_and_passing_cues_play_once(int best, int daily, bool bestShown, bool dailyShown, int cues)
    {
        using var rig = new SpawnerRig([Window(First, 0f)], [new(ObstacleTemplates.Single, First)]);
        rig.Record.m_HighScore = best;
        rig.Record.m_DailyHighscore = daily;
        rig.Record.m_DailyHighscoreDay = WallClock.LocalNow.DayOfYear;
        rig.Begin();
        // At 150 a second the ship moves 2.5 in a 1/60 frame, so a marker placed 100 ahead reads
        // as about 97.5 once that frame is done.
        rig.Driver.Speed = 150f;

        var lead = new Dictionary<cMilestone, float>();
        float end = Math.Max(best, daily) + 60f;
        while (rig.Player.m_fDistanceTravelledFromStartline < end)
        {
            rig.World.Step();
            foreach (var marker in new[] { rig.Best, rig.Daily })
            {
                if (marker.sceneObject.activeSelf && !lead.ContainsKey(marker))
                    lead[marker] = marker.transform.position.Z - rig.ShipZ;
            }
        }

        Assert.Equal(bestShown, lead.ContainsKey(rig.Best));
        // A daily best of 800 lies 200 short of the best of 1000 and gets no marker, while 500
        // does.
        Assert.Equal(dailyShown, lead.ContainsKey(rig.Daily));
        // Placed 100 ahead of the ship as it was in that frame, before the ship's own step.
        Assert.All(lead.Values, ahead => Assert.InRange(ahead, 97f, 100f));
        Assert.Equal(cues, rig.World.World.Haptics.Played.Count(p => p.Type == HapticType.Success));
        Assert.False(rig.Best.sceneObject.activeSelf);
        Assert.False(rig.Daily.sceneObject.activeSelf);
    }
}
