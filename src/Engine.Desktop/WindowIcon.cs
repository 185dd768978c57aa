using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>Puts a PNG on the window as its icon (title bar, task bar) through SDL, which MonoGame's window is.</summary>
public static class WindowIcon
{
    [DllImport(SdlLibrary.NAME, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint rMask, uint gMask, uint bMask, uint aMask);

    [DllImport(SdlLibrary.NAME, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [DllImport(SdlLibrary.NAME, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    static WindowIcon() => SdlLibrary.EnsureResolver();

    /// <summary>Sets the icon; a missing or unreadable file is one warning and the window keeps the default icon.</summary>
    /// <returns>True when the icon was set.</returns>
    public static bool Apply(GraphicsDevice device, IntPtr window, string pngPath)
    {
        byte[] rgba;
        int w, h;
        try
        {
            using var stream = File.OpenRead(pngPath);
            using var texture = Texture2D.FromStream(device, stream);
            (w, h) = (texture.Width, texture.Height);
            rgba = new byte[w * h * 4];
            texture.GetData(rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"The window icon {pngPath} cannot be read ({e.Message}); the window keeps the default icon");
            return false;
        }
        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory: little-endian masks.
            var surface = SDL_CreateRGBSurfaceFrom(pinned.AddrOfPinnedObject(), w, h, 32, w * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return false;
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"The window icon cannot be set ({e.Message})");
            return false;
        }
        finally { pinned.Free(); }
    }
}
