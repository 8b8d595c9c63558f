using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Precinct.Desktop.Platform;

/// <summary>
/// Every left-button press and release as SDL reports it. Polling the mouse once a frame misses
/// a click whose press and release fall between two frames (a touchpad tap, a scripted click);
/// watching the events keeps each edge so the game can see them one frame after another.
/// </summary>
public static unsafe class SdlPointerEvents
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const int Capacity = 64;

    private static readonly PointerEdge[] Queue = new PointerEdge[Capacity];
    private static int head;
    private static int count;

    public static bool IsWatching { get; private set; }

    /// <summary>Starts watching; false when SDL's library cannot be reached (then the window polls instead).</summary>
    public static bool TryStart()
    {
        if (IsWatching)
        {
            return true;
        }

        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlPointerEvents).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var addWatch))
            {
                var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)addWatch;
                add(&OnEvent, IntPtr.Zero);
                IsWatching = true;
                return true;
            }
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = *(uint*)sdlEvent;
        if (type is MouseButtonDown or MouseButtonUp)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
            byte button = *((byte*)sdlEvent + 16);
            if (button == LeftButton && count < Capacity)
            {
                int x = *(int*)((byte*)sdlEvent + 20);
                int y = *(int*)((byte*)sdlEvent + 24);
                Queue[(head + count) % Capacity] = new PointerEdge(type == MouseButtonDown, x, y);
                count++;
            }
        }

        return 1;
    }

    /// <summary>The oldest press or release not yet given to the game.</summary>
    public static bool TryDequeue(out PointerEdge edge)
    {
        if (count == 0)
        {
            edge = default;
            return false;
        }

        edge = Queue[head];
        head = (head + 1) % Capacity;
        count--;
        return true;
    }
}
