using System.Runtime.InteropServices;

namespace Precinct.Desktop.Rendering;

/// <summary>
/// Hands the frame's queued drawing to the GL driver now rather than at the swap. Without a GPU,
/// Mesa draws on threads of its own once flushed, so work the main thread does after this runs
/// alongside the frame's drawing instead of after it.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    /// <summary>Flushes; false when SDL's GL entry point cannot be reached (then nothing happens).</summary>
    public static bool Now()
    {
        if (!looked)
        {
            looked = true;
            flush = Find();
        }

        if (flush is null)
        {
            return false;
        }

        flush();
        return true;
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, typeof(GlFlush).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var getProcAddress))
            {
                var get = (delegate* unmanaged<byte*, IntPtr>)getProcAddress;
                fixed (byte* glFlush = "glFlush\0"u8)
                {
                    return (delegate* unmanaged<void>)get(glFlush);
                }
            }
        }

        return null;
    }
}
