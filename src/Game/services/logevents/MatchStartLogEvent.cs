/// <summary>Analytics record: matching started in the room.</summary>
public sealed class MatchStartLogEvent : BaseLogEvent
{
    public JoinGameType JoinType;

    public MatchStartLogEvent(JoinGameType joinType)
    {
        JoinType = joinType;
    }
}
