/*
 * Runs the observed-state encoder and decoder against each other in memory, one Encode call per
 * tick. Racer builds the whole record of a tick, Encode writes the values that are due into body
 * and returns false when there are none, and Merge adds a body to what the decoder knows and
 * writes a whole record once it has one. Both sides carry state from call to call, so ticks are
 * encoded in order and a receiver keeps one decoder throughout. A lost datagram is simply a body
 * that is never merged.
 */
using System.Numerics;
using Network;

namespace Network.Tests;

/// <summary>Only values that changed lately are streamed; a receiver that misses datagrams, or joins late, still ends up with the whole state.</summary>
public class ObservedStateTests
{
    /// <summary>A racer's fourteen values: the smoother's sample first, then its twelve.</summary>
    private static (byte[] Values, int[] Ends) Racer(float x, float y, int state)
    {
        // The encoder needs the end offset of each value beside the bytes, to tell which of them
        // changed. The position goes through SendPosition, so it reads back as a WrappedPosition
        // and not as a plain vector.
        var w = new WireWriter();
        var stream = NetworkStream.ForWriting(w, 0f);
        stream.SendPosition(new Vector3(x, y, 0));
        stream.SendNext(0f);
        foreach (var value in new object?[] { new Vector3(-1, 1, 1), new Vector3(0.4f, 0.2f, 0), "Pen", 3, 2, 0, -1, 0, true, false, state, 2 })
            stream.SendNext(value);
        return (w.ToArray(), stream.FieldEnds.ToArray());
    }

    /// <summary>
    /// Decodes a record into its values, so that a failed comparison shows values instead of bytes.
    /// </summary>
    private static List<object?> Values(byte[] record)
    {
        var stream = NetworkStream.ForReading(record, 0f, 1);
        var values = new List<object?>();
        while (!stream.IsAtEnd)
            values.Add(stream.ReceiveNext());
        return values;
    }

    [Fact]
    public void After_the_first_sends_a_running_racer_sends_its_position_alone_and_a_change_for_a_few_sends()
    {
        var encoder = new ObservedStateEncoder();
        var body = new WireWriter();
        var sizes = new List<int>();
        for (int tick = 0; tick < 20; tick++)
        {
            // The state is 0 for ticks 0 to 9 and 4 from tick 10 on, so it changes exactly once,
            // while x grows by 0.2 a tick.
            var (values, ends) = Racer(10 + tick * 0.2f, 1.5f, tick == 10 ? 4 : tick > 10 ? 4 : 0);
            Assert.True(encoder.Encode(values, ends, body));
            sizes.Add(body.Length);
        }
        // All values at first; then the mask and the position's x in its 8-bit form (1 + 2 bytes; the 16-bit form, one
        // more, every twelfth send); the state's change (a mask of three bytes, the value one) rides along for a few sends.
        Assert.All(sizes.Take(ObservedStateEncoder.REPEAT_SENDS), s => Assert.True(s > 30));
        Assert.All(sizes.Skip(ObservedStateEncoder.REPEAT_SENDS).Take(10 - ObservedStateEncoder.REPEAT_SENDS), s => Assert.InRange(s, 3, 4));
        Assert.All(sizes.Skip(10).Take(ObservedStateEncoder.REPEAT_SENDS), s => Assert.InRange(s, 7, 8));
        Assert.All(sizes.Skip(10 + ObservedStateEncoder.REPEAT_SENDS), s => Assert.InRange(s, 3, 4));
        Assert.Equal(3, sizes[^1]);

        // Standing still with nothing changing: nothing to send.
        var (still, stillEnds) = Racer(50, 1.5f, 0);
        // Jumping to x = 50 and back to state 0 is a change in itself, so those values are due for
        // REPEAT_SENDS sends. Only the call after them has nothing left to send.
        for (int tick = 0; tick < ObservedStateEncoder.REPEAT_SENDS; tick++)
            encoder.Encode(still, stillEnds, body);
        Assert.False(encoder.Encode(still, stillEnds, body));
    }

    [Fact]
    public void A_receiver_losing_a_fifth_of_the_datagrams_or_joining_late_ends_up_with_the_senders_state()
    {
        var encoder = new ObservedStateEncoder();
        var body = new WireWriter();
        var lossy = new ObservedStateDecoder();
        var late = new ObservedStateDecoder();
        var record = new WireWriter();
        // The fixed seed makes each run lose the same datagrams.
        var random = new Random(5);
        byte[] sent = Array.Empty<byte>(), lossyRecord = Array.Empty<byte>(), lateRecord = Array.Empty<byte>();
        int lateFirstRecord = -1;
        for (int tick = 0; tick < 230; tick++)
        {
            // Running and jumping, then standing still for the last half second.
            float x = Math.Min(tick, 200) * 0.2f;
            // The racer jumps during the first ten of every forty ticks, and its state moves on
            // every thirty. From tick 200 all values stand still (x = 40, y = 1.5, state 1), which
            // leaves thirty ticks for lost changes to be made good.
            var (values, ends) = Racer(x, tick < 200 && tick % 40 < 10 ? 1.5f + tick % 10 * 0.1f : 1.5f, Math.Min(tick, 200) / 30 % 5);
            sent = values;
            if (!encoder.Encode(values, ends, body))
                continue;
            // Next(5) is 0 for about one send in five, and the body then never reaches Merge.
            if (random.Next(5) != 0 && lossy.Merge(body.Span, record))
                lossyRecord = record.ToArray();
            // This receiver hears nothing before tick 100, and Merge returns false until each
            // value has come in at least once.
            if (tick >= 100 && late.Merge(body.Span, record))
            {
                lateRecord = record.ToArray();
                if (lateFirstRecord < 0)
                    lateFirstRecord = tick;
            }
        }
        Assert.Equal(Values(sent), Values(lossyRecord));
        Assert.Equal(Values(sent), Values(lateRecord));
        // Values that no longer change reach a late receiver through the periodic refresh, so
        // REFRESH_SENDS bounds the wait.
        Assert.InRange(lateFirstRecord, 100, 100 + ObservedStateEncoder.REFRESH_SENDS);
    }

    [Fact]
    public void A_requested_full_state_goes_out_at_once_and_a_damaged_body_changes_nothing()
    {
        var encoder = new ObservedStateEncoder();
        var body = new WireWriter();
        var (values, ends) = Racer(1, 1, 0);
        // One send more than the repeats, so the unchanged state has nothing due until the full
        // state is requested.
        for (int i = 0; i < ObservedStateEncoder.REPEAT_SENDS + 1; i++)
            encoder.Encode(values, ends, body);
        Assert.False(encoder.Encode(values, ends, body));
        encoder.RequestFullState();
        Assert.True(encoder.Encode(values, ends, body));
        var joiner = new ObservedStateDecoder();
        var record = new WireWriter();
        // A fresh decoder gets a whole record from this single body, which proves that all values
        // were in it.
        Assert.True(joiner.Merge(body.Span, record));
        var whole = record.ToArray();

        // Cutting off the last byte makes the body end in the middle of its content, and Merge
        // throws.
        var damaged = body.ToArray()[..^1];
        Assert.Throws<ProtocolException>(() => joiner.Merge(damaged, record));
        var (moved, movedEnds) = Racer(2, 1, 0);
        encoder.Encode(moved, movedEnds, body);
        Assert.True(joiner.Merge(body.Span, record));
        // Only x moved, from 1 to 2, so the position is left out and all other values must be as
        // they were before the damaged body.
        Assert.Equal(Values(whole).Skip(1), Values(record.ToArray()).Skip(1));
    }

    [Fact]
    public void A_receiver_that_missed_a_run_of_sends_is_placed_right_again_within_a_wide_form()
    {
        var encoder = new ObservedStateEncoder();
        var decoder = new ObservedStateDecoder();
        var body = new WireWriter();
        var record = new WireWriter();
        // -1 means that it has not happened yet.
        int wrongSince = -1, rightAgain = -1;
        for (int tick = 0; tick < 60; tick++)
        {
            float x = tick * 0.3f;
            var (values, ends) = Racer(x, 1.5f, 0);
            // Encoding goes on during the gap, so the sender moves ahead of what the decoder
            // knows.
            encoder.Encode(values, ends, body);
            // Ticks 20 to 34 never arrive: the racer moves 4.5 units meanwhile.
            if (tick is >= 20 and < 35 || !decoder.Merge(body.Span, record))
                continue;
            var reader = new WireReader(record.Span);
            // Near picks the position closest to the given point; x stays below 18 here, so the
            // origin will do.
            float placed = ((WrappedPosition)StreamValues.Read(ref reader)!).Near(Vector3.Zero).X;
            bool right = Math.Abs(placed - x) < 0.01f;
            if (!right && wrongSince < 0) wrongSince = tick;
            if (right && wrongSince >= 0 && rightAgain < 0) rightAgain = tick;
        }
        // Right before the gap, wrong (or held back) for at most a wide form's period after it, then right.
        Assert.True(wrongSince < 0 || rightAgain - 35 <= ObservedStateEncoder.WIDE_EVERY, $"wrong from {wrongSince} to {rightAgain}");
        // A position that never came right would leave rightAgain at -1 and satisfy the bound
        // above, so the final one is checked by itself: 59 * 0.3 = 17.7.
        var last = new WireReader(record.Span);
        Assert.Equal(59 * 0.3f, ((WrappedPosition)StreamValues.Read(ref last)!).Near(Vector3.Zero).X, 2);
    }
}
