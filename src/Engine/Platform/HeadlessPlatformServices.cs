namespace Engine;

/// <summary>Platform services for hosts without a window: an in-memory clipboard and a logged URL.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    public string Clipboard { get; set; } = "";
    public void OpenUrl(string url) => Debug.Log($"Open address: {url}");
    public bool IsInternetReachable => true;
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, 1920, 1080);
    public (int Width, int Height) ScreenSize => (1920, 1080);
}
