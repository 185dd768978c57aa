/*
 * Runs a fuzz loop over InventoryRecordFormat: each case takes one of the Seeds, applies one to
 * three Mutate steps, and passes the bytes to DecodeOrRefuse, which returns the data, or null for
 * a refusal. The loop measures what each decode allocates and sends whatever was read through
 * Encode and Decode again. It stops at a number of cases or a time budget, whichever comes first,
 * so how far it gets depends on the machine.
 */
using System.Diagnostics;
using Xunit.Abstractions;

/// <summary>
/// Mutations of real save files (the game's own, and the shapes .NET's serialiser writes) must be
/// either read or refused as unreadable, never crash or balloon, and whatever is read must save
/// back into a file that reads the same.
/// </summary>
public class InventoryRecordFormatFuzzTests
{
    private static readonly TimeSpan BUDGET = TimeSpan.FromSeconds(2);
    private const int MAX_CASES = 50_000;
    /// <summary>
    /// 1,048,576 bytes, applied to each decode separately and not to the whole run.
    /// </summary>
    private const long MAX_ALLOCATION = 1 << 20;

    /// <summary>
    /// Written over four bytes of a file to hit counts and ids at their edges, including the list
    /// limit itself and the first value past each limit.
    /// </summary>
    private static readonly int[] INTERESTING_INTS =
    {
        0, 1, -1, 2, 255, 256, int.MaxValue, int.MinValue, 50_000_000, 1 << 28,
        InventoryRecordFormat.MAX_LIST_COUNT, InventoryRecordFormat.MAX_LIST_COUNT + 1, InventoryRecordFormat.MAX_ARRAY_SLOTS + 1,
    };

    private readonly ITestOutputHelper m_output;

    public InventoryRecordFormatFuzzTests(ITestOutputHelper output)
    {
        m_output = output;
    }

    private static byte[][] Seeds()
    {
        var pets = new ItemData();
        pets.AddItem(ItemType.Coin, 0, 4200);
        // Adds the thirteen pets 1, 4, 7 and so on up to 37, with amounts alternating between 1
        // and 0.
        for (int pet = 1; pet < 40; pet += 3)
            pets.AddItem(ItemType.Pet, pet, pet % 2);
        pets.NonConsumableTypes.Add(ItemType.Pet);
        return new[]
        {
            InventoryRecordFormat.Encode(new ItemData()),
            InventoryRecordFormat.Encode(pets),
            new SaveFixture().Build(),
            new SaveFixture { KindsAsRecords = true, TypesAsRecords = true, ItemSlots = 5, TypeSlots = 3 }.Build(),
            new SaveFixture().BuildAsDotNet(),
            new SaveFixture { Types = [] }.BuildAsDotNet(),
        };
    }

    [Fact]
    public void Mutated_save_files_are_read_or_refused_cleanly_and_whatever_reads_saves_back()
    {
        byte[][] seeds = Seeds();
        // The fixed seed makes the cases come in the same order on each run, so a failure can be
        // met again.
        var random = new Random(6_2_21);
        var clock = Stopwatch.StartNew();
        int cases = 0, read = 0;
        long worstAllocation = 0;
        while (cases < MAX_CASES && clock.Elapsed < BUDGET)
        {
            byte[] bytes = seeds[random.Next(seeds.Length)];
            for (int n = random.Next(1, 4); n > 0; n--)
                bytes = Mutate(bytes, seeds, random);
            cases++;

            // The counter covers this thread only, so tests running in parallel do not disturb it.
            // Only the decode may stand between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            ItemData? data = DecodeOrRefuse(bytes);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            worstAllocation = Math.Max(worstAllocation, allocated);
            Assert.True(allocated < MAX_ALLOCATION, $"{allocated} bytes allocated reading {Convert.ToHexString(bytes)}");
            if (data == null)
                continue;

            read++;
            ItemData back = InventoryRecordFormat.Decode(InventoryRecordFormat.Encode(data));
            Assert.Equal(data.Items.Select(i => i.ToString()), back.Items.Select(i => i.ToString()));
            Assert.Equal(data.NonConsumableTypes, back.NonConsumableTypes);
        }
        m_output.WriteLine($"{cases} mutated files in {clock.ElapsedMilliseconds} ms: {read} read, {cases - read} refused; worst allocation {worstAllocation} bytes");
    }

    private static ItemData? DecodeOrRefuse(byte[] bytes)
    {
        try
        {
            return InventoryRecordFormat.Decode(bytes);
        }
        catch (UnreadableSaveException)
        {
            return null;
        }
        catch (Exception e)
        {
            // Assert.Fail throws, so the return after it is never reached. The bytes go into the
            // message as hex so that the case can be replayed alone.
            Assert.Fail($"{e.GetType().Name} ({e.Message}) reading {Convert.ToHexString(bytes)}");
            return null;
        }
    }

    private static byte[] Mutate(byte[] bytes, byte[][] seeds, Random random)
    {
        // An earlier cut at position 0 leaves an empty array, which has no position to change, so
        // the case starts over from a seed. Returning the shared seed is harmless because each
        // later change is made on a copy.
        if (bytes.Length == 0)
            return seeds[random.Next(seeds.Length)];
        byte[] copy = (byte[])bytes.Clone();
        int at = random.Next(copy.Length);
        switch (random.Next(8))
        {
            case 0:
                copy[at] ^= (byte)(1 << random.Next(8));
                return copy;
            case 1:
                // A record tag, a boundary value or anything.
                copy[at] = random.Next(3) switch { 0 => (byte)random.Next(18), 1 => (byte)(random.Next(2) == 0 ? 0x7F : 0xFF), _ => (byte)random.Next(256) };
                return copy;
            case 2:
                // Fewer than four bytes from the end nothing is written, and the file comes back
                // unchanged.
                if (at + 4 <= copy.Length)
                    BitConverter.GetBytes(INTERESTING_INTS[random.Next(INTERESTING_INTS.Length)]).CopyTo(copy, at);
                return copy;
            case 3:
                return [.. copy[..at], .. copy[Math.Min(copy.Length, at + random.Next(1, 17))..]];
            // Removes 1 to 16 bytes, or fewer when the end of the file comes first.
            case 4:
                byte[] inserted = new byte[random.Next(1, 17)];
                random.NextBytes(inserted);
                return [.. copy[..at], .. inserted, .. copy[at..]];
            case 5:
                // A stretch of the file repeated elsewhere: records and ids that already occurred.
                int length = random.Next(1, Math.Min(64, copy.Length - at) + 1);
                int to = random.Next(copy.Length);
                // The length was capped at 64 and at the bytes left after the start, so the slice
                // cannot run past the end.
                return [.. copy[..to], .. copy[at..(at + length)], .. copy[to..]];
            case 6:
                return copy[..at];
            default:
                byte[] other = seeds[random.Next(seeds.Length)];
                // Joins the head of this file to the tail of a seed, each cut at its own position.
                return [.. copy[..at], .. other[random.Next(other.Length)..]];
        }
    }
}
