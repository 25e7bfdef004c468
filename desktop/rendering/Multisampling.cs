using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// Switches multisampled drawing on and off while the window runs, where it was opened with samples. Off, each
/// pixel is shaded once; a software renderer shades every sample while it is on, which costs it about twice the
/// frame. Asked of OpenGL directly (raylib has no call for it); where that library can't be reached the window
/// keeps what it opened with.
/// </summary>
internal static partial class Multisampling
{
    const int GL_MULTISAMPLE = 0x809D;

    public static void Set(bool on)
    {
        try
        {
            // What raylib has batched so far is drawn as it was meant to be.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (on) Enable(GL_MULTISAMPLE);
            else Disable(GL_MULTISAMPLE);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glEnable")]
    private static partial void Enable(int capability);

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glDisable")]
    private static partial void Disable(int capability);
}
