/// <summary>The play controller's remote call: the master client's synchronised start, sent to all.</summary>
public interface IPlayRemoteCalls
{
    void SendOnGameStarted();
}
