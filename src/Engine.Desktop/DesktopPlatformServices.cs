/*
 * Implements clipboard, address opening, network state and screen size for the desktop. Clipboard
 * calls go to native SDL and fall back to a string kept in memory once the library or an entry
 * point proves missing. Addresses are checked for their scheme and then handed to a program chosen
 * by operating system. Both screen properties read their size through the replaceable
 * ScreenSizeSource.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Clipboard through SDL (MonoGame's own SDL library), address opening through the desktop's opener.</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private const string SDL = SdlLibrary.NAME;
    private string m_fallbackClipboard = "";
    /// <summary>
    /// Set on the first failed lookup and never reset, so later clipboard calls skip SDL.
    /// </summary>
    private bool m_sdlBroken;

    /// <summary>
    /// A static constructor runs before the first instance exists, so the resolver is in place
    /// before any SDL call here.
    /// </summary>
    static DesktopPlatformServices() => SdlLibrary.EnsureResolver();

    /// <summary>
    /// Returned as a raw pointer because SDL allocates the text and SDL_free must release it; the
    /// getter copies it first.
    /// </summary>
    [DllImport(SDL, EntryPoint = "SDL_GetClipboardText")]
    private static extern IntPtr SdlGetClipboardText();

    [DllImport(SDL, EntryPoint = "SDL_SetClipboardText")]
    private static extern int SdlSetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(SDL, EntryPoint = "SDL_free")]
    private static extern void SdlFree(IntPtr p);

    public Func<(int Width, int Height)> ScreenSizeSource { get; set; } = () => (Screen.Width, Screen.Height);

    public string Clipboard
    {
        get
        {
            if (m_sdlBroken) return m_fallbackClipboard;
            try
            {
                var p = SdlGetClipboardText();
                if (p == IntPtr.Zero) return m_fallbackClipboard;
                var s = Marshal.PtrToStringUTF8(p) ?? "";
                SdlFree(p);
                // An empty SDL clipboard yields the last text set through this property.
                return s.Length > 0 ? s : m_fallbackClipboard;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                m_sdlBroken = true;
                return m_fallbackClipboard;
            }
        }
        set
        {
            // Stored before calling SDL, so the text can still be read back if that call throws.
            m_fallbackClipboard = value ?? "";
            if (m_sdlBroken) return;
            try { SdlSetClipboardText(m_fallbackClipboard); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { m_sdlBroken = true; }
        }
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Debug.LogWarning($"Not opening address '{url}': only http, https and market addresses are opened");
            return;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            // Added as one list entry, so the address reaches the opener as a single argument
            // without manual quoting.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            // Dispose releases only our handle; the opener keeps running.
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Cannot open address {url}: {e.Message}");
        }
    }

    public bool IsInternetReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public (float X, float Y, float Width, float Height) SafeArea
    {
        get { var (w, h) = ScreenSizeSource(); return (0, 0, w, h); }
    }

    public (int Width, int Height) ScreenSize => ScreenSizeSource();
}
