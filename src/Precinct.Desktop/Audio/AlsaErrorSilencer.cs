using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Precinct.Desktop.Audio;

/// <summary>
/// Without a sound card, opening OpenAL makes ALSA print eight "ALSA lib …" lines of its own
/// before our one line says the game runs silently. ALSA prints through a handler that can be
/// replaced; ours drops the text, as we report the outcome ourselves. OpenAL loads the same
/// libasound, so the handler set here is the one it meets.
/// </summary>
internal static partial class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static unsafe partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    /// <summary>Puts the quiet handler in place; a machine without ALSA has nothing to silence.</summary>
    public static unsafe void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: OpenAL uses another way to the speakers, or none.
        }
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
