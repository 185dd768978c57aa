/*
 * Fixes the seed where results depend on chance, then checks RandomHelper's draws by frequency,
 * bounds or repetition.
 */
namespace Orvane.Tests;

public class RandomHelperTests
{
    [Fact]
    public void Weighted_choice_gives_the_first_index_one_draw_in_five_with_weights_0_and_5()
    {
        RandomHelper.RandomSeed = 42;
        int first = 0;
        const int runs = 20000;
        for (int i = 0; i < runs; i++)
        {
            // Rebuilt on each run because the call removes the index it chose.
            var indexes = new List<int> { 0, 1 };
            int chosen = RandomHelper.IndexFromWeightList(new[] { 0, 5 }, indexes);
            if (chosen == 0) first++;
            Assert.DoesNotContain(chosen, indexes);
            Assert.Single(indexes);
        }
        // The share must be near 0.2 even with a weight of 0. Over 20000 runs chance moves it by
        // about 0.003, so the range leaves ample room.
        Assert.InRange(first / (double)runs, 0.18, 0.22);
    }

    [Fact]
    public void Weighted_choice_with_zero_weights_or_no_indexes()
    {
        var indexes = new List<int> { 2, 0, 1 };
        // With no weight to go by, the first listed index wins, here 2, and is still removed. An
        // empty list gives 0.
        Assert.Equal(2, RandomHelper.IndexFromWeightList(new[] { 0, 0, 0 }, indexes));
        Assert.Equal(new[] { 0, 1 }, indexes);
        Assert.Equal(0, RandomHelper.IndexFromWeightList(new[] { 3 }, new List<int>()));
    }

    [Fact]
    public void Integer_draws_exclude_the_higher_bound_in_either_order_and_floats_stay_in_the_closed_range()
    {
        RandomHelper.RandomSeed = 7;
        // Equal bounds return that number, although the upper one is normally left out.
        Assert.Equal(3, RandomHelper.Number(3, 3));
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(RandomHelper.Number(5, 2));
        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
        for (int i = 0; i < 2000; i++) Assert.InRange(RandomHelper.Float(-1f, 1f), -1f, 1f);
        Assert.Equal(4f, RandomHelper.Float(4f, 4f));
    }

    [Fact]
    public void The_seed_makes_draws_repeatable_and_shuffles_leave_their_argument_alone()
    {
        var source = Enumerable.Range(0, 10).ToList();
        RandomHelper.RandomSeed = 99;
        var a = RandomHelper.List(source);
        int pick = RandomHelper.Pick(source);
        // Reseeding replays the whole stream, so List and Pick must be called in the same order as
        // before.
        RandomHelper.RandomSeed = 99;
        Assert.Equal(a, RandomHelper.List(source));
        Assert.Equal(pick, RandomHelper.Pick(source));
        Assert.Equal(Enumerable.Range(0, 10), source);
        // Sorted, the shuffle equals the source: nothing lost or doubled.
        Assert.Equal(source, a.OrderBy(x => x));
        Assert.Throws<ArgumentException>(() => RandomHelper.Pick(Array.Empty<int>()));
    }
}
