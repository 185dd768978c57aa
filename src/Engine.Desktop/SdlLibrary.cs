using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Where the SDL library MonoGame ships is found for our own calls into it (clipboard, event queue):
/// libSDL2-2.0.so.0 on Linux, SDL2.dll on Windows, libSDL2(-2.0.0).dylib on macOS. One resolver per assembly.
/// </summary>
internal static class SdlLibrary
{
    public const string NAME = "SDL2";

    static SdlLibrary() => NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, (name, assembly, path) =>
    {
        if (name != NAME) return IntPtr.Zero;
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.dylib", "libSDL2-2.0.0.dylib" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var h)) return h;
        return IntPtr.Zero;
    });

    /// <summary>Call before the first call into SDL: runs the static constructor that installs the resolver.</summary>
    public static void EnsureResolver() { }
}
