/// <summary>A network view that records the remote calls sent on it.</summary>
public sealed class FakeNetworkView : IRacerNetworkView
{
    public readonly List<(string Method, object[] Args)> Sent = new();

    public FakeNetworkView(int viewId, bool isMine = true)
    {
        ViewId = viewId;
        IsMine = isMine;
    }

    public int ViewId { get; }
    public bool IsMine { get; set; }
    public string OwnerNickname { get; set; } = "owner";

    public void SendToAll(string method, params object[] args) => Sent.Add((method, args));
}
