using System.Numerics;

/// <summary>What a bot's brain reads of its racer and of the race, and the commands it gives the racer.</summary>
public interface IBotRacer
{
    Vector3 Position { get; }
    Vector3 Velocity { get; }
    bool IsGrounded { get; }
    /// <summary>The racer holds the egg.</summary>
    bool HasGift { get; }
    /// <summary>The racer's input is frozen (the race is over).</summary>
    bool IsInputFrozen { get; }
    /// <summary>Where this bot believes the egg is (its view may be frozen for a moment after the egg is knocked loose).</summary>
    Vector3 GiftTrackingPosition { get; }
    /// <summary>The bot path segment of the egg's holder, when another racer holds it.</summary>
    bool TryGetGiftHolderSegment(out int segment);
    /// <summary>The bot path segment whose area contains the point.</summary>
    bool TryGetSegmentAt(Vector3 point, out int index, out Vector3 direction);
    /// <summary>How many other racers are strictly closer than <paramref name="range"/>.</summary>
    int CountOtherRacersCloserThan(float range);
    BotProgressReading Progress { get; }

    void TryAttack();
    void TryDash();
    /// <summary>Publishes the bot's segment on its racer (other bots and race progress read it there).</summary>
    void SetCurrentSegment(int index);
}
