/// <summary>
/// A rule component with calls or state on the network. It never sees the network itself: the
/// <see cref="NetworkLink"/> on its object does that for it, and a template that builds one without its
/// link fails (<see cref="NetworkLinks.Check"/>).
/// </summary>
public interface INetworkedRule
{
}
