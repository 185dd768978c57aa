/// <summary>The desktop's deep-link service: the desktop opens no links into the game, so none is ever reported.</summary>
public sealed class NoDeepLinkService : IDeepLinkService
{
    public bool IsTracking { get; private set; }
    public bool IsStarted { get; private set; }

    public void SetTrackingEnabled(bool enabled) => IsTracking = enabled;
    public void Init(Action<DeepLink> onLink) => IsStarted = true;
    public void SetDebugLogging(bool enabled) { }
}
