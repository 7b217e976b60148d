using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tillvale.Desktop.Rendering;

/// <summary>
/// GL's flush, through the function pointer raylib's GL loader filled in when the window opened: it hands
/// the draws made so far to the driver to start on. A software rasteriser then shades them on its worker
/// threads while the main thread goes on preparing the rest of the frame, instead of starting on the whole
/// frame only when it is shown. Where the loader's pointer is not exported, flushing does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    /// <summary>Where the loader keeps glFlush's address; read at each call, as it is filled in only once GL is up.</summary>
    private static readonly nint Slot = FindSlot();

    /// <summary>True once the window is open when the loader's pointer was found and filled in.</summary>
    public static bool Reaches => Slot != 0 && *(nint*)Slot != 0;

    public static void Now()
    {
        if (Slot == 0) return;
        var flush = (delegate* unmanaged<void>)*(nint*)Slot;
        if (flush != null) flush();
    }

    private static nint FindSlot() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
        && NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot) ? slot : 0;
}
