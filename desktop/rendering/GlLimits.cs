/*
 * Queries the current OpenGL context for the card's texture limit, memory size and a full
 * description, through imports that GlLibrary resolves to the system's library. A context must be
 * current on the calling thread, and the resolver must be installed before the first import runs.
 * Standard values come from plain OpenGL calls, while Mesa's extra values come from a GLX function
 * looked up by name at run time. Where the library or an entry point is missing, callers get 0 or
 * GraphicsInfo.None instead of an exception. Nothing is cached, so each call asks the driver
 * again.
 */
using System.Runtime.InteropServices;
using Forecourt.Engine;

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
            // On an unaccepted query OpenGL leaves the output untouched, so the 0 set above is
            // what the caller gets.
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
            // A driver without this NVIDIA query records an error and the Mesa path below is
            // tried. Otherwise kB become whole MB: 8388608 / 1024 = 8192.
            if (GetError() == GL_NO_ERROR && kilobytes > 0) return kilobytes / 1024;

            var query = (delegate* unmanaged[Cdecl]<int, uint*, int>)GetProcAddress("glXQueryCurrentRendererIntegerMESA"u8);
            uint megabytes = 0;
            // The function returns nonzero on success. The unsigned result is capped before the
            // cast so that it can't turn negative.
            if (query is not null && query(GLX_RENDERER_VIDEO_MEMORY_MESA, &megabytes) != 0) return (int)Math.Min(megabytes, int.MaxValue);
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    const int GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02, GL_SHADING_LANGUAGE_VERSION = 0x8B8C;
    const int GL_MAX_DRAW_BUFFERS = 0x8824, GL_MAX_3D_TEXTURE_SIZE = 0x8073;
    const int GLX_RENDERER_VENDOR_ID_MESA = 0x8183, GLX_RENDERER_DEVICE_ID_MESA = 0x8184;

    /// <summary>What the driver says of the card, for the developer pages; <see cref="GraphicsInfo.None"/> when OpenGL can't be asked.</summary>
    public static unsafe GraphicsInfo Describe()
    {
        try
        {
            while (GetError() != GL_NO_ERROR) { }
            string version = Text(GL_VERSION);
            int major = 0, minor = 0;
            // "4.6.0 Vendor 1.2" is cut at the first space, then at the dots, giving 4 and 6. A
            // string that starts with a word, such as "OpenGL ES 3.2", has no dot in its first
            // part, so both numbers stay 0 and each AtLeast check below fails.
            var numbers = version.Split(' ', 2)[0].Split('.');
            if (numbers.Length >= 2) { int.TryParse(numbers[0], out major); int.TryParse(numbers[1], out minor); }
            string shading = Text(GL_SHADING_LANGUAGE_VERSION).Split(' ', 2)[0];
            int shaderLevel = 0;
            var shadingNumbers = shading.Split('.');
            // Only the first digit of the minor part counts: "4.60" gives 4 * 10 + 6 = 46. Text
            // that doesn't parse leaves the level at 0.
            if (shadingNumbers.Length >= 2 && int.TryParse(shadingNumbers[0], out int sMajor) && shadingNumbers[1].Length > 0 && int.TryParse(shadingNumbers[1][..1], out int sMinor))
                shaderLevel = sMajor * 10 + sMinor;
            int drawBuffers = 0, texture3D = 0;
            GetIntegerv(GL_MAX_DRAW_BUFFERS, &drawBuffers);
            GetIntegerv(GL_MAX_3D_TEXTURE_SIZE, &texture3D);
            // Both ids stay 0 where the Mesa query isn't available.
            uint vendorId = 0, deviceId = 0;
            var query = (delegate* unmanaged[Cdecl]<int, uint*, int>)GetProcAddress("glXQueryCurrentRendererIntegerMESA"u8);
            if (query is not null)
            {
                query(GLX_RENDERER_VENDOR_ID_MESA, &vendorId);
                query(GLX_RENDERER_DEVICE_ID_MESA, &deviceId);
            }
            // The minor number matters only when the majors are equal: 4.1 passes (3, 0) but not
            // (4, 3).
            bool AtLeast(int ma, int mi) => major > ma || major == ma && minor >= mi;
            return new GraphicsInfo
            {
                DeviceName = Text(GL_RENDERER),
                DeviceVendor = Text(GL_VENDOR),
                DeviceType = major > 0 ? $"OpenGL {major}.{minor}" : "OpenGL",
                DeviceVersion = version,
                ShaderLevel = shaderLevel,
                VendorId = (int)vendorId,
                DeviceId = (int)deviceId,
                MaxTextureSize = MaxTextureSize(),
                RenderTargetCount = drawBuffers,
                NpotSupport = AtLeast(2, 0),
                Supports3DTextures = texture3D > 0,
                SupportsComputeShaders = AtLeast(4, 3),
                SupportsRenderTextures = AtLeast(3, 0),
                SupportsRenderToCubemap = AtLeast(3, 0),
                SupportsShadows = true, // the renderer's own shadow maps
                SupportsImageEffects = AtLeast(3, 0),
                SupportsSparseTextures = false,
                MultiThreaded = false, // raylib draws on the main thread
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return GraphicsInfo.None;
        }
    }

    /// <summary>
    /// Copies the driver's text into a managed string. A null pointer becomes "", so the parsing in
    /// Describe needs no null checks.
    /// </summary>
    static unsafe string Text(int name) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GetString(name)) ?? "";

    /// <summary>
    /// Returned as a pointer because the driver owns the text; a string return type would make the
    /// marshaller free it.
    /// </summary>
    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glGetString")]
    private static partial nint GetString(int name);

    /// <summary>A GLX extension's entry; 0 where there is no GLX (Windows, macOS) or no such extension.</summary>
    static unsafe nint GetProcAddress(ReadOnlySpan<byte> name)
    {
        // Only a missing entry point is handled here; a missing library goes on to the caller's
        // own catch.
        try
        {
            // The callee reads up to a zero byte, which a u8 literal has just past its end; a
            // slice of a longer span would not.
            fixed (byte* p = name) return GetProcAddressArb(p);
        }
        catch (EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Writes as many integers as the queried name has, so a pointer to one int suits only
    /// single-valued names.
    /// </summary>
    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);

    /// <summary>
    /// Reading an error also clears it, which lets the loops above empty what was recorded earlier.
    /// </summary>
    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glGetError")]
    private static partial int GetError();

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glXGetProcAddressARB")]
    private static unsafe partial nint GetProcAddressArb(byte* name);
}
