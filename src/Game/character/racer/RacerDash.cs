using Engine;

/// <summary>
/// A racer's dash: whether one runs, whether the next is ready (charging or cooling down), the local
/// player's count, a bot's hits towards its next dash, and the handles of the dash's end and of a bot's
/// cool-down. The racer starts the timers; the rules of readiness are here.
/// </summary>
public sealed class RacerDash
{
    public bool IsDashing { get; set; }
    /// <summary>The dash is not ready: the gauge charges or a bot's cool-down runs.</summary>
    public bool IsCharging { get; set; }
    /// <summary>Dashes used by the local player in this race.</summary>
    public int Count { get; private set; }
    public int BotHitCount { get; private set; }
    public SequenceHandle? EndTimer { get; set; }
    public SequenceHandle? BotCoolDown { get; set; }

    /// <summary>A dash may start when the racer may act, the dash is ready and none is running.</summary>
    public bool CanStart(bool actionExecutable, CharacterState state) => actionExecutable && !IsCharging && state != CharacterState.Dash;

    /// <summary>One starts: it runs, and the next is not ready until charged again.</summary>
    public void Start(bool countsForPlayer)
    {
        IsDashing = true;
        IsCharging = true;
        if (countsForPlayer) Count++;
    }

    /// <summary>A bot's landed hit; true when it makes a charging dash ready (the hits it took are used up).</summary>
    public bool CountBotHit(int hitsPerDash)
    {
        BotHitCount++;
        if (BotHitCount < hitsPerDash || !IsCharging) return false;
        IsCharging = false;
        BotHitCount -= hitsPerDash;
        return true;
    }
}
