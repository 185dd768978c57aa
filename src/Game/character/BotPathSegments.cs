/*
 * Keeps one replaceable path lookup behind a static property that is never null. Assigning null,
 * or an engine reset, puts back an empty path whose lookups return false with index 0 and
 * direction (1, 0, 0).
 */
using System.Numerics;

/// <summary>The bot path of the current map; without one every racer stays in segment 0 running right.</summary>
public static class BotPathSegments
{
    private sealed class None : IBotPathSegments
    {
        public bool TryGetFirstSegment(out int index, out Vector3 direction)
        {
            index = 0;
            direction = Vector3.UnitX;
            return false;
        }

        public bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction)
        {
            index = 0;
            direction = Vector3.UnitX;
            return false;
        }
    }

    private static IBotPathSegments s_current = new None();

    /// <summary>
    /// Runs once, on first use of the class, so the reset handler is attached a single time.
    /// </summary>
    static BotPathSegments() => Engine.EngineLoop.Resetting += () => s_current = new None();

    public static IBotPathSegments Current
    {
        get => s_current;
        set => s_current = value ?? new None();
    }
}
