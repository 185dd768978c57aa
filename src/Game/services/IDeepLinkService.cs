/// <summary>The deep-link service as the game uses it. The desktop build receives no links: <see cref="NoDeepLinkService"/>.</summary>
public interface IDeepLinkService
{
    void SetTrackingEnabled(bool enabled);
    /// <summary>Starts the service; <paramref name="onLink"/> gets each link's parameters as text, or an error text.</summary>
    void Init(Action<DeepLink> onLink);
    void SetDebugLogging(bool enabled);
}
