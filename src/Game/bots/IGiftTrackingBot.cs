/// <summary>A bot's input that reacts to a lost egg with a delay: how long its view of the egg stays frozen.</summary>
public interface IGiftTrackingBot
{
    float TrackingFreezeSeconds { get; }
}
