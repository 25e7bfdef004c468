using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>What the graphics card allows, asked of OpenGL once its context exists.</summary>
internal static partial class GlLimits
{
    const int GL_MAX_TEXTURE_SIZE = 0x0D33;
    const int GL_NO_ERROR = 0;
    const int GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX = 0x9048; // in kB
    const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187; // in MB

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

    /// <summary>
    /// The graphics card's memory in MB, where the driver tells it (NVIDIA's own query, or Mesa's renderer
    /// query for the other cards); 0 when it does not.
    /// </summary>
    public static unsafe int GraphicsMemoryMB()
    {
        try
        {
            while (GetError() != GL_NO_ERROR) { } // earlier errors would read as ours
            int kilobytes = 0;
            GetIntegerv(GL_GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, &kilobytes);
            if (GetError() == GL_NO_ERROR && kilobytes > 0) return kilobytes / 1024;

            var query = (delegate* unmanaged[Cdecl]<int, uint*, int>)GetProcAddress("glXQueryCurrentRendererIntegerMESA"u8);
            uint megabytes = 0;
            if (query is not null && query(GLX_RENDERER_VIDEO_MEMORY_MESA, &megabytes) != 0) return (int)Math.Min(megabytes, int.MaxValue);
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static unsafe nint GetProcAddress(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return GetProcAddressArb(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static unsafe partial nint GetProcAddressArb(byte* name);
}
