/// <summary>The troll kicker's one call: the master client's kick, announced to all.</summary>
public interface ITrollKickerRemoteCalls
{
    void SendStartTrollKickSequence();
}
