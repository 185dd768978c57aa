using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Desktop;

/// <summary>
/// Textures and render targets whose pixels are kept blue-first (B8G8R8A8), the layout of a window's own
/// back buffer. Mesa's software rasteriser (llvmpipe, the machine's only renderer without a GPU) fills and
/// blends such a target from such textures about twice as fast as with the red-first storage MonoGame asks
/// for on OpenGL; a GPU draws both alike. Colours are unchanged: uploads and reads keep MonoGame's red-first
/// order and the driver converts. MonoGame has no blue-first format on OpenGL, so a new texture's storage is
/// specified again with blue-first pixels while it is still bound from its creation (checked by its size);
/// where that cannot be done, the texture keeps MonoGame's storage and draws the same, only slower.
/// </summary>
internal static class BlueFirstStorage
{
    private const uint GL_TEXTURE_2D = 0x0DE1;
    private const uint GL_TEXTURE_BINDING_2D = 0x8069;
    private const uint GL_TEXTURE_WIDTH = 0x1000;
    private const uint GL_TEXTURE_HEIGHT = 0x1001;
    private const int GL_RGBA = 0x1908;
    private const uint GL_BGRA = 0x80E1;
    private const uint GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_NO_ERROR = 0;

    private delegate void TexImage2DFn(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);
    private delegate void GetIntegervFn(uint name, out int value);
    private delegate void GetTexLevelParameterivFn(uint target, int level, uint name, out int value);
    private delegate uint GetErrorFn();

    [DllImport(SdlLibrary.NAME, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string proc);

    private static bool s_loaded;
    private static TexImage2DFn? s_texImage2D;
    private static GetIntegervFn? s_getIntegerv;
    private static GetTexLevelParameterivFn? s_getTexLevelParameteriv;
    private static GetErrorFn? s_getError;

    /// <summary>How many textures got blue-first storage since start.</summary>
    public static int Count { get; private set; }

    /// <summary>A texture filled with premultiplied red-first pixels (4 bytes each, rows from the top).</summary>
    public static Texture2D Texture(GraphicsDevice device, int width, int height, byte[] rgba)
    {
        var tex = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        Respecify(width, height);
        // A rectangle's upload keeps the storage (a whole-texture upload would specify it again).
        tex.SetData(0, new XRect(0, 0, width, height), rgba, 0, rgba.Length);
        return tex;
    }

    /// <summary>A texture filled with MonoGame colours (rows from the top).</summary>
    public static Texture2D Texture(GraphicsDevice device, int width, int height, XColor[] pixels)
    {
        var tex = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        Respecify(width, height);
        tex.SetData(0, new XRect(0, 0, width, height), pixels, 0, pixels.Length);
        return tex;
    }

    /// <summary>A colour target without depth that keeps its contents between frames.</summary>
    public static RenderTarget2D Target(GraphicsDevice device, int width, int height)
    {
        var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        Respecify(width, height);
        return target;
    }

    private static void Respecify(int width, int height)
    {
        if (!Load()) return;
        while (s_getError!() != GL_NO_ERROR) { }
        s_getIntegerv!(GL_TEXTURE_BINDING_2D, out int bound);
        if (bound == 0) return;
        s_getTexLevelParameteriv!(GL_TEXTURE_2D, 0, GL_TEXTURE_WIDTH, out int w);
        s_getTexLevelParameteriv(GL_TEXTURE_2D, 0, GL_TEXTURE_HEIGHT, out int h);
        // Only the texture just made: its size says so.
        if (w != width || h != height || s_getError() != GL_NO_ERROR) return;
        // An unsized internal format with blue-first pixels makes the driver pick the matching storage.
        s_texImage2D!(GL_TEXTURE_2D, 0, GL_RGBA, width, height, 0, GL_BGRA, GL_UNSIGNED_BYTE, IntPtr.Zero);
        if (s_getError() == GL_NO_ERROR) Count++;
    }

    private static bool Load()
    {
        if (s_loaded) return s_getError is not null;
        s_loaded = true;
        try
        {
            SdlLibrary.EnsureResolver();
            var texImage2D = Get<TexImage2DFn>("glTexImage2D");
            var getIntegerv = Get<GetIntegervFn>("glGetIntegerv");
            var getTexLevelParameteriv = Get<GetTexLevelParameterivFn>("glGetTexLevelParameteriv");
            var getError = Get<GetErrorFn>("glGetError");
            if (texImage2D is null || getIntegerv is null || getTexLevelParameteriv is null || getError is null) return false;
            (s_texImage2D, s_getIntegerv, s_getTexLevelParameteriv, s_getError) = (texImage2D, getIntegerv, getTexLevelParameteriv, getError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"Textures keep MonoGame's storage ({e.Message})");
            return false;
        }
    }

    private static T? Get<T>(string name) where T : Delegate
    {
        var p = SDL_GL_GetProcAddress(name);
        return p == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(p);
    }
}
