namespace Forecourt.Engine;

/// <summary>
/// What the graphics card and its driver say of themselves, as the backend reads them once its drawing context
/// exists. Without a backend (headless) every text is empty and every figure 0 or false.
/// </summary>
public sealed record GraphicsInfo
{
    public static readonly GraphicsInfo None = new();

    /// <summary>The driver's name for the card ("Mesa Intel(R) UHD Graphics 620", "llvmpipe ...").</summary>
    public string DeviceName { get; init; } = "";

    public string DeviceVendor { get; init; } = "";

    /// <summary>The drawing interface and its version ("OpenGL 3.3").</summary>
    public string DeviceType { get; init; } = "";

    /// <summary>The driver's full version text.</summary>
    public string DeviceVersion { get; init; } = "";

    /// <summary>The shading language version, as a number times ten (330 for 3.30 gives 33).</summary>
    public int ShaderLevel { get; init; }

    public int DeviceId { get; init; }

    public int VendorId { get; init; }

    public int MaxTextureSize { get; init; }

    /// <summary>Colour targets one pass can draw into at once.</summary>
    public int RenderTargetCount { get; init; }

    public bool NpotSupport { get; init; }

    public bool Supports3DTextures { get; init; }

    public bool SupportsComputeShaders { get; init; }

    public bool SupportsRenderTextures { get; init; }

    public bool SupportsRenderToCubemap { get; init; }

    public bool SupportsShadows { get; init; }

    public bool SupportsSparseTextures { get; init; }

    public bool SupportsImageEffects { get; init; }

    /// <summary>The drawing runs on a thread of its own.</summary>
    public bool MultiThreaded { get; init; }

    /// <summary>
    /// The card is a renderer that draws on the processor: Mesa's (llvmpipe, softpipe, swrast), Windows' fallback
    /// or Apple's. They draw a lit scene at a fraction of a graphics card's frame rate.
    /// </summary>
    public bool IsSoftwareRenderer => IsSoftwareRendererName(DeviceName);

    public static bool IsSoftwareRendererName(string deviceName) =>
        SoftwareRenderers.Any(name => deviceName.Contains(name, StringComparison.OrdinalIgnoreCase));

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "Basic Render Driver", "GDI Generic", "Apple Software Renderer"];
}
