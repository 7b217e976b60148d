using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tillvale.Desktop;

/// <summary>
/// Keeps the sound library of Linux desktops from printing its own error lines when the machine has
/// no sound card; the game reports that once in its own words.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(nint handler);

    public static void Apply()
    {
        try
        {
            snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing prints those lines either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
