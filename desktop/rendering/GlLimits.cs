using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>What the graphics card allows, asked of OpenGL once its context exists.</summary>
internal static partial class GlLimits
{
    const int GL_MAX_TEXTURE_SIZE = 0x0D33;

    /// <summary>The largest texture (and so framebuffer) side; 0 when it can't be asked.</summary>
    public static unsafe int MaxTextureSize()
    {
        try
        {
            int value = 0;
            GetIntegerv(GL_MAX_TEXTURE_SIZE, &value);
            return value;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);
}
