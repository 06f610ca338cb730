/*
 * Checks that the shuffle bag deals out its whole contents in random order before it repeats, and
 * how adding, resetting and clearing affect a round. The first class gives explicit seeds, so its
 * results are repeatable and need no engine. The second uses the constructor without a seed, which
 * takes one from the world's clock, and so it runs in the engine collection with a clock it can
 * move.
 */
using Zorvane;

namespace Game.Tests.Core.Helpers;

public sealed class ShuffleBagTests
{
    private enum Side { LEFT, RIGHT, UP, DOWN }

    private static cShuffleBag<int> Bag(int seed, params int[] values)
    {
        var bag = new cShuffleBag<int>(seed);
        foreach (var v in values) bag.Add(v);
        return bag;
    }

    private static int[] Draw(cShuffleBag<int> bag, int count)
    {
        var drawn = new int[count];
        for (int i = 0; i < count; i++) drawn[i] = bag.GetNext();
        return drawn;
    }

    /// <summary>
    /// Sorts a copy because Array.Sort works in place, and the contents are still needed in later
    /// rounds.
    /// </summary>
    private static int[] Sorted(int[] values)
    {
        var copy = (int[])values.Clone();
        Array.Sort(copy);
        return copy;
    }

    public static TheoryData<int[]> Contents => new()
    {
        new[] { 7 },
        new[] { 1, 2 },
        new[] { 1, 2, 3 },
        new[] { 4, 4, 4, 9, 9, 1 },
        Enumerable.Range(0, 17).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Every_round_is_a_permutation_and_the_bag_refills_after_the_last_draw(int[] contents)
    {
        var bag = Bag(12345, contents);
        for (int round = 0; round < 40; round++)
        {
            var drawn = Draw(bag, contents.Length - 1);
            // Asked in the first round only: with a single element nothing has been drawn at this
            // point, so in later rounds the bag still reports the end of the round before.
            if (round == 0) Assert.False(bag.HasFinished());
            drawn = [.. drawn, bag.GetNext()];
            Assert.True(bag.HasFinished());
            Assert.Equal(Sorted(contents), Sorted(drawn));
        }
        Assert.Equal(contents.Length, bag.GetNumberOfElements());
    }

    [Fact]
    public void Rounds_come_in_different_orders()
    {
        var bag = Bag(99, Enumerable.Range(0, 10).ToArray());
        var orders = new HashSet<string>();
        for (int round = 0; round < 20; round++) orders.Add(string.Join(",", Draw(bag, 10)));
        // Ten elements have 3,628,800 orders, so 20 fair rounds should hardly ever repeat one.
        Assert.True(orders.Count > 15);
    }

    [Fact]
    public void Adding_during_a_round_makes_every_element_available_again()
    {
        var bag = Bag(3, 1, 2, 3, 4);
        Draw(bag, 2);
        // Two of the four are already drawn. The next five draws must still give all five values,
        // so adding starts the round afresh.
        bag.Add(5);
        Assert.Equal([1, 2, 3, 4, 5], Sorted(Draw(bag, 5)));

        // The second argument is the number of copies: 6 goes in twice and 7 not at all.
        bag.Add(6, 2);
        bag.Add(7, 0);
        Assert.Equal([1, 2, 3, 4, 5, 6, 6], Sorted(Draw(bag, 7)));
    }

    [Fact]
    public void Reset_draws_position_zero_next_and_ends_the_round()
    {
        var bag = Bag(8, 10, 20, 30);
        bag.Reset();
        // Nothing has been drawn yet, so position zero still holds the first value added. That
        // single draw completes the round, and the next three make a full one.
        Assert.Equal(10, bag.GetNext());
        Assert.True(bag.HasFinished());
        Assert.Equal([10, 20, 30], Sorted(Draw(bag, 3)));
    }

    [Fact]
    public void An_empty_or_cleared_bag_answers_the_default_value()
    {
        Assert.Equal(Side.LEFT, new cShuffleBag<Side>(1).GetNext());
        Assert.Null(new cShuffleBag<string>(1).GetNext());

        var bag = Bag(1, 5, 6);
        Draw(bag, 2);
        bag.Clear();
        Assert.Equal(0, bag.GetNext());
        // The two draws had finished a round, but clearing wipes that state too.
        Assert.False(bag.HasFinished());
        Assert.Equal(0, bag.GetNumberOfElements());
    }

    [Fact]
    public void The_first_draw_is_uniform_over_the_bag()
    {
        var counts = new int[4];
        // A new bag per seed and one draw from each: about 1000 of each value are expected.
        // Neighbouring seeds must not favour a position.
        for (int seed = 0; seed < 4000; seed++) counts[Bag(seed, 0, 1, 2, 3).GetNext()]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }
}

[Collection(EngineCollection.Name)]
public sealed class ShuffleBagClockTests
{
    /// <summary>
    /// Twelve elements, so the 24 draws asked for below cover two full rounds, including the refill
    /// between them.
    /// </summary>
    private static string Sequence(int draws)
    {
        var bag = new cShuffleBag<int>();
        for (int i = 0; i < 12; i++) bag.Add(i);
        var drawn = new int[draws];
        for (int i = 0; i < draws; i++) drawn[i] = bag.GetNext();
        return string.Join(",", drawn);
    }

    [Fact]
    public void Bags_made_in_the_same_second_draw_alike_and_a_new_second_gives_a_new_seed()
    {
        // The clock stands 100 ms past the default time, then 900 ms, then 1100 ms, so only the
        // last move crosses into a new second.
        using var world = new TestWorld(now: TestWorld.DefaultNow.AddMilliseconds(100));
        string first = Sequence(24);
        world.Clock.Advance(TimeSpan.FromMilliseconds(800));
        Assert.Equal(first, Sequence(24));
        world.Clock.Advance(TimeSpan.FromMilliseconds(200));
        Assert.NotEqual(first, Sequence(24));
    }
}
