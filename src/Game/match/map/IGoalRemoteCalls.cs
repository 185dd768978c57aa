/// <summary>The goal's two remote calls: a claim to the master client and the announcement to all.</summary>
public interface IGoalRemoteCalls
{
    void SendMasterTryPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType);
    void SendPlayerWon(int winnerId, string name, CharacterType characterType, PetType petType);
}
