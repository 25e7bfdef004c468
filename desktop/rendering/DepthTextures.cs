using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// What the shadow map needs of depth textures that raylib has no call for, asked of OpenGL directly (calls of
/// OpenGL 1.1, which every desktop's library exports): reading one through a shadow sampler, and copying one.
/// </summary>
internal static partial class DepthTextures
{
    const int GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
    const int GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D;
    const int GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;

    const int GL_READ_FRAMEBUFFER = 0x8CA8;

    /// <summary>
    /// Makes the shader's shadow sampler compare each texel with the fragment's depth itself and blend the four
    /// nearest results, so one lookup gives a soft edge. False where OpenGL can't be reached: the texture then
    /// can't be read as a shadow map.
    /// </summary>
    public static bool EnableCompare(uint texture)
    {
        try
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            BindTexture(GL_TEXTURE_2D, texture);
            TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
            TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
            TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
            TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
            BindTexture(GL_TEXTURE_2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Copies the depth of framebuffer <paramref name="from"/> into the depth texture <paramref name="to"/>, both <paramref name="size"/> square.</summary>
    public static void Copy(uint from, uint to, int size)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, from);
        BindTexture(GL_TEXTURE_2D, to);
        CopyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, size, size);
        BindTexture(GL_TEXTURE_2D, 0);
        Raylib_cs.Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, 0);
    }

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glCopyTexSubImage2D")]
    private static partial void CopyTexSubImage2D(int target, int level, int x, int y, int fromX, int fromY, int width, int height);

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport(GlLibrary.ImportName, EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);
}
