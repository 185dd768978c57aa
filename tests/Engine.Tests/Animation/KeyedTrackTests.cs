/*
 * Checks that keyed tracks sort their keys by time and evaluate correctly from the sorted list.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class KeyedTrackTests
{
    [Fact]
    public void Keys_given_out_of_order_are_sorted_by_time_and_keys_at_one_time_keep_their_order()
    {
        var sprites = new SpriteTrack("", (1f, "d"), (0.5f, "b"), (0f, "a"), (0.5f, "c"));
        Assert.Equal(new[] { 0f, 0.5f, 0.5f, 1f }, sprites.Keys.Select(k => k.Time));
        Assert.Equal(new[] { "a", "b", "c", "d" }, sprites.Keys.Select(k => k.Value));
        // A stepped track holds the last of the keys it has passed.
        Assert.Equal("a", sprites.Evaluate(0.25f));
        // Both keys at 0.5 have passed, and the one given later wins.
        Assert.Equal("c", sprites.Evaluate(0.75f));
        Assert.Equal("d", sprites.Evaluate(2f));

        var scale = new ScaleTrack("", (2f, new Vector3(3f)), (0f, Vector3.One), (1f, new Vector3(2f)));
        Assert.Equal(2f, scale.EndTime);
        // Halfway between the keys at 0 and 1: (1 + 2) / 2 = 1.5.
        Assert.Equal(new Vector3(1.5f), scale.Evaluate(0.5f));
        Assert.Equal(new Vector3(2.5f), scale.Evaluate(1.5f));
    }
}
