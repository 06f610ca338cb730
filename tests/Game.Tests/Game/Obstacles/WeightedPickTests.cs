/*
 * Pins the exact split of rolls that ChooseWeighted gives for a list of weights, by calling the
 * static method with no world or rig.
 */
namespace Game.Tests.Game.Obstacles;

public sealed class WeightedPickTests
{
    /// <summary>Weights, then how many of the rolls 0 to total − 1 choose each entry.</summary>
    public static TheoryData<int[], int[]> Cases => new()
    {
        { [5, 5], [6, 4] },
        { [1, 2, 3], [2, 2, 2] },
        { [10], [10] },
        { [0, 4], [1, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_entry_wins_one_roll_more_than_its_weight_and_the_last_one_fewer(int[] weights, int[] expected)
    {
        var entries = weights.Select(w => new cObstacleData { m_iSpawnChance = w }).ToList();
        var counts = new int[weights.Length];
        // Tries each roll once. For weights 5 and 5, the ten rolls split 6 to 4: the first entry
        // takes 0 to 5, the second 6 to 9.
        for (int roll = 0; roll < weights.Sum(); roll++) counts[cObstacleSpawner.ChooseWeighted(entries, roll)]++;
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void A_walk_that_never_reaches_zero_chooses_nothing() => Assert.Equal(-1, cObstacleSpawner.ChooseWeighted([new cObstacleData { m_iSpawnChance = -1 }], 0));
}
