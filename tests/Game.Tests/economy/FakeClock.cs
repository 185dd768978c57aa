/// <summary>A wall clock that only moves when told; its local time zone is UTC+9 so the day turns at 15:00 UTC.</summary>
public sealed class FakeClock : TimeProvider
{
    public static readonly TimeZoneInfo ZONE = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    public DateTimeOffset Now = new(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => ZONE;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
