using System.Numerics;

/// <summary>The egg's remote calls: a pickup claim to the master client, the rest announced to all clients.</summary>
public interface IGiftRemoteCalls
{
    void SendMasterTryGiftOwned(int ownerId);
    void SendGiftOwned(int ownerId);
    void SendGiftLost(Vector3 force);
    void SendGiftCooldownEnded();
    void SendGiftRespawn(Vector3 position);
    void SendShowRespawnNotice();
}
