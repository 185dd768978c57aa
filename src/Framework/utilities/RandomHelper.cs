namespace Orvane;

/// <summary>
/// Every random draw of the game, from one global generator: float draws include both ends of their
/// range, integer draws exclude the maximum. Main thread only.
/// </summary>
public static class RandomHelper
{
    private static int m_seed = 1337;
    private static Random s_random = new(m_seed);

    static RandomHelper() => ResetSeedRandomly();

    /// <summary>Setting the seed re-seeds the generator (tests and replays use it for repeatable draws).</summary>
    public static int RandomSeed
    {
        get => m_seed;
        set
        {
            m_seed = value;
            s_random = new Random(value);
        }
    }

    public static void ResetSeedRandomly() => RandomSeed = Guid.NewGuid().GetHashCode();

    /// <summary>A uniform float in the closed range [0, 1].</summary>
    public static float Value => (float)(s_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public static bool Bool() => Value > 0.5f;

    /// <summary>A uniform float in the closed range [<paramref name="minimal"/>, <paramref name="maximal"/>].</summary>
    public static float Float(float minimal, float maximal) => minimal + (maximal - minimal) * Value;

    /// <summary>A uniform integer from the lower bound up to but excluding the higher one, in either order; equal bounds give that value.</summary>
    public static int Number(int num1, int num2)
    {
        int lo = Math.Min(num1, num2), hi = Math.Max(num1, num2);
        return lo == hi ? lo : s_random.Next(lo, hi);
    }

    public static T Pick<T>(IEnumerable<T> list)
    {
        var items = list as IList<T> ?? list.ToList();
        if (items.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        return items[Number(0, items.Count)];
    }

    /// <summary>
    /// A shuffled copy: each position in turn is swapped with a uniformly drawn position of the whole list.
    /// Not every order is equally likely; the spawn-point shuffle of rooms relies on this exact rule.
    /// </summary>
    public static List<T> List<T>(List<T> list)
    {
        var copy = new List<T>(list);
        for (int i = 0; i < copy.Count; i++)
        {
            int j = Number(0, copy.Count);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    /// <summary>
    /// A weighted choice among <paramref name="indexes"/> (which index into <paramref name="weights"/>): the
    /// first index whose running weight sum reaches a draw in [0, total) wins and is removed from
    /// <paramref name="indexes"/>. The first index therefore also wins a draw of 0 even with weight 0.
    /// </summary>
    public static int IndexFromWeightList(IList<int> weights, IList<int> indexes)
    {
        int total = 0;
        foreach (int i in indexes) total += weights[i];
        int r = Number(0, total);
        int sum = 0;
        for (int k = 0; k < indexes.Count; k++)
        {
            int index = indexes[k];
            sum += weights[index];
            if (sum >= r)
            {
                indexes.RemoveAt(k);
                return index;
            }
        }
        return 0;
    }
}
