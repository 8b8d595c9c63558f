using System.Runtime.InteropServices;

namespace Precinct.Desktop.Platform;

/// <summary>
/// What the window library does not offer through MonoGame: the displays' bounds and a minimum
/// window size, straight from SDL. Without SDL (or on a desktop that ignores them) both do
/// nothing, and the window clamps its size itself.
/// </summary>
public static unsafe class SdlWindow
{
    private static IntPtr library;
    private static bool loaded;

    private static bool TryLoad()
    {
        if (!loaded)
        {
            loaded = true;
            foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
            {
                if (NativeLibrary.TryLoad(name, typeof(SdlWindow).Assembly, null, out library))
                {
                    break;
                }
            }
        }

        return library != IntPtr.Zero;
    }

    private static bool TryGet(string export, out IntPtr address)
    {
        address = IntPtr.Zero;
        return TryLoad() && NativeLibrary.TryGetExport(library, export, out address);
    }

    /// <summary>The bounds of every display in desktop pixels; empty when they cannot be asked.</summary>
    public static List<PixelRect> Displays()
    {
        var displays = new List<PixelRect>();
        if (!TryGet("SDL_GetNumVideoDisplays", out var count) || !TryGet("SDL_GetDisplayBounds", out var bounds))
        {
            return displays;
        }

        int n = ((delegate* unmanaged[Cdecl]<int>)count)();
        var get = (delegate* unmanaged[Cdecl]<int, int*, int>)bounds;
        int* rect = stackalloc int[4];
        for (int i = 0; i < n; i++)
        {
            if (get(i, rect) == 0 && rect[2] > 0 && rect[3] > 0)
            {
                displays.Add(new PixelRect(rect[0], rect[1], rect[2], rect[3]));
            }
        }

        return displays;
    }

    /// <summary>Asks the desktop to keep the window at least this large.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero && TryGet("SDL_SetWindowMinimumSize", out var set))
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)set)(window, width, height);
        }
    }
}
