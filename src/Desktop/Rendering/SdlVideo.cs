using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Desktop.Rendering;

/// <summary>
/// The two calls into SDL (the library MonoGame opens its window with) that MonoGame does not offer: which video
/// driver runs, and adaptive vertical sync. Both act on the SDL that MonoGame has loaded and started.
/// </summary>
internal static class SdlVideo
{
    private static readonly Lazy<nint> Library = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetCurrentVideoDriver();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetSwapIntervalFunction(int interval);

    /// <summary>The name of the video driver SDL runs with ("x11", "wayland", "offscreen"...); null when unknown.</summary>
    public static string? CurrentDriver() =>
        Function<GetCurrentVideoDriver>("SDL_GetCurrentVideoDriver") is { } function ? Marshal.PtrToStringUTF8(function()) : null;

    /// <summary>Sets the swap interval of the current GL context (-1 adaptive, 0 off, 1 every refresh); false when refused.</summary>
    public static bool SetSwapInterval(int interval) =>
        Function<SetSwapIntervalFunction>("SDL_GL_SetSwapInterval") is { } function && function(interval) == 0;

    private static T? Function<T>(string name) where T : Delegate =>
        Library.Value != 0 && NativeLibrary.TryGetExport(Library.Value, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    private static nint Load()
    {
        var monoGame = typeof(Game).Assembly;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"] : ["libSDL2-2.0.so.0", "libSDL2-2.0.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, monoGame, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var handle)) return handle;
            var beside = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name);
            if (NativeLibrary.TryLoad(beside, out handle)) return handle;
        }
        return 0;
    }
}
