using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Draws every visible mesh renderer lit by the scene's sun, with a shadow map from the sun and frustum
/// culling. Engine matrices are row-vector (System.Numerics); raylib wants them transposed.
/// Drawing a frame allocates nothing. The quality level decides the shadows (<see cref="ApplyQuality"/>):
/// none at Low, a small shadow map at Medium, the full one and multisampling at High.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    RL.Shader _lit;
    RL.Shader _depth;
    readonly StaticBatches _static = new();
    RL.Material _litMaterial;
    RL.Material _depthMaterial;
    // The map the lit pass reads (the scenery's depth with the movers drawn over), and the scenery's depth alone,
    // kept while the sun's view and the scenery stay the same.
    uint _shadowFbo;
    uint _shadowTexture;
    uint _sceneryFbo;
    uint _sceneryTexture;
    readonly ShadowCache _shadowCache = new();
    Vector3 _castersMin, _castersMax;
    int _castersStaticVersion = -1;
    int _shadowSize;
    int _qualityLevel = -1;
    readonly TextureCache _textures;
    int _locLightVP, _locShadowMap, _locSunDir, _locSunColor, _locAmbient, _locEmissive, _locView, _locFog, _locFogDensity, _locLit, _locShadows;
    readonly Vector4[] _planes = new Vector4[6];

    /// <summary>
    /// Setting this false stops the shadow pass from the next Draw on, but the map itself stays
    /// until ApplyQuality sees another level. Setting it true shows shadows only if a map exists.
    /// </summary>
    public bool ShadowsEnabled { get; set; }
    public int DrawnLastFrame { get; private set; }

    // rlgl's face names for SetCullFace.
    const int CullFront = 0, CullBack = 1;

    public const int SmallShadowMapSize = 1024;
    public const int FullShadowMapSize = 2048;

    /// <param name="shadows">False turns shadows off whatever the quality level.</param>
    public SceneRenderer(TextureCache textures, bool shadows)
    {
        _textures = textures;
        ShadowsEnabled = shadows;
        _lit = RL.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!RL.Raylib.IsShaderValid(_lit) || !RL.Raylib.IsShaderValid(_depth))
            throw new InvalidOperationException("The lighting shaders did not compile on this graphics driver (OpenGL 3.3 is needed).");
        _locLightVP = RL.Raylib.GetShaderLocation(_lit, "lightViewProj");
        _locShadowMap = RL.Raylib.GetShaderLocation(_lit, "shadowMap");
        _locSunDir = RL.Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = RL.Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = RL.Raylib.GetShaderLocation(_lit, "ambientColor");
        _locEmissive = RL.Raylib.GetShaderLocation(_lit, "emissiveColor");
        _locView = RL.Raylib.GetShaderLocation(_lit, "viewPosition");
        _locFog = RL.Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogDensity = RL.Raylib.GetShaderLocation(_lit, "fogDensity");
        _locLit = RL.Raylib.GetShaderLocation(_lit, "litSurface");
        _locShadows = RL.Raylib.GetShaderLocation(_lit, "shadowsEnabled");
        _litMaterial = RL.Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = RL.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        // The shadow sampler keeps its own unit even while shadows are off: OpenGL refuses a draw whose two
        // kinds of sampler share one.
        RL.Raylib.SetShaderValue(_lit, _locShadowMap, 1, RL.ShaderUniformDataType.Int);
        ApplyQuality(QualitySettings.Level);
    }

    /// <summary>The shadow map side of a quality level; 0 for none.</summary>
    public static int ShadowMapSizeFor(int level) => level <= 0 ? 0 : level == 1 ? SmallShadowMapSize : FullShadowMapSize;

    /// <summary>The shadow map's side now; 0 without shadows.</summary>
    public int ShadowMapSize => _shadowFbo != 0 ? _shadowSize : 0;

    /// <summary>
    /// Makes the shadow map and the multisampling fit a quality level; nothing happens while the level stays the
    /// same.
    /// </summary>
    public void ApplyQuality(int level)
    {
        if (level == _qualityLevel) return;
        _qualityLevel = level;
        // Done before the size check, since two levels can share a shadow map size and still
        // differ in multisampling.
        Multisampling.Set(StartQuality.Multisampling(level));
        int size = ShadowsEnabled ? ShadowMapSizeFor(level) : 0;
        // Compares with the property, which is 0 when no target exists, so going from none to none
        // touches nothing.
        if (size == ShadowMapSize) return;
        // The old map is freed before the new one is made, so the two never take up memory
        // together.
        DropShadowTarget();
        _shadowSize = size;
        if (size > 0) CreateShadowTarget();
    }

    void DropShadowTarget()
    {
        if (_shadowFbo != 0) RL.Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTexture != 0) RL.Rlgl.UnloadTexture(_shadowTexture);
        if (_sceneryFbo != 0) RL.Rlgl.UnloadFramebuffer(_sceneryFbo);
        if (_sceneryTexture != 0) RL.Rlgl.UnloadTexture(_sceneryTexture);
        _shadowFbo = _shadowTexture = _sceneryFbo = _sceneryTexture = 0;
        _shadowCache.Forget();
    }

    void CreateShadowTarget()
    {
        if (!TryDepthTarget(out _shadowFbo, out _shadowTexture) || !TryDepthTarget(out _sceneryFbo, out _sceneryTexture))
        {
            Log.Warning("Shadows are off: this graphics driver has no depth-only render target.");
            ShadowsEnabled = false;
            DropShadowTarget();
        }
        else if (!DepthTextures.EnableCompare(_shadowTexture))
        {
            Log.Warning("Shadows are off: the shadow map's depth compare could not be set up (OpenGL can't be reached).");
            ShadowsEnabled = false;
            DropShadowTarget();
        }
    }

    bool TryDepthTarget(out uint fbo, out uint texture)
    {
        fbo = RL.Rlgl.LoadFramebuffer();
        texture = RL.Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        RL.Rlgl.FramebufferAttach(fbo, texture, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        return RL.Rlgl.FramebufferComplete(fbo);
    }

    public void Draw(in RenderView view)
    {
        _static.Refresh();
        var sun = DirectionalLight.Main;
        var lighting = SceneManager.ActiveScene.Lighting;
        var sunDir = sun is null ? lighting.FallbackSunDirection : sun.Transform.Forward;
        bool shadows = ShadowsEnabled && _shadowFbo != 0 && (sun?.Shadows ?? false);
        var viewProj = view.View * view.Projection;
        var lightVP = Matrix4x4.Identity;
        if (shadows) shadows = DrawShadows(sunDir, viewProj, out lightVP);
        if (!shadows) _shadowCache.Forget();

        ExtractPlanes(viewProj);

        SetVec3(_locSunDir, sunDir);
        var sc = sun is null ? lighting.FallbackSunColor : sun.Color;
        float si = sun?.Intensity ?? 1f;
        SetVec3(_locSunColor, new Vector3(sc.R, sc.G, sc.B) * si);
        var amb = sun?.Ambient ?? lighting.FallbackAmbient;
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(_locView, view.EyePosition);
        // The shader blends the haze into colours that already had their gamma lift.
        var fog = new Vector3(lighting.FogColor.R, lighting.FogColor.G, lighting.FogColor.B);
        SetVec3(_locFog, new Vector3(MathF.Pow(fog.X, 1f / 1.1f), MathF.Pow(fog.Y, 1f / 1.1f), MathF.Pow(fog.Z, 1f / 1.1f)));
        RL.Raylib.SetShaderValue(_lit, _locFogDensity, lighting.FogDensity, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(_lit, _locShadows, shadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(lightVP));

        GlMatrices.Begin(view.View, view.Projection);
        // Through the engine's matrices a mesh's outer faces wind clockwise on screen, so the faces turned away from
        // the camera are what OpenGL calls front faces: culling them skips shading what the near side covers anyway.
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
        if (shadows)
        {
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.EnableTexture(_shadowTexture);
        }

        int drawn = 0;
        var renderers = MeshRenderer.Visible;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled) continue;
            if (!r.TryGetWorldBounds(out var c, out float rad) || !InFrustum(c, rad)) continue;
            DrawLit(_meshes.Get(r.Mesh), r.Material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            drawn++;
        }
        // After the movers, small to large (see StaticBatches), so the ground is shaded only where it shows.
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!InFrustum(b.Centre, b.Radius)) continue;
            DrawLit(b.Gpu, b.Material, Matrix4x4.Identity);
            drawn++;
        }
        if (shadows)
        {
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.DisableTexture();
            RL.Rlgl.ActiveTextureSlot(0);
        }
        RL.Rlgl.SetCullFace(CullBack);
        GlMatrices.End();
        DrawnLastFrame = drawn;
    }

    /// <summary>
    /// The transform must already be transposed for raylib. DrawMesh draws at once, so changing the
    /// shared material for the next mesh can't alter this one.
    /// </summary>
    void DrawLit(RL.Mesh mesh, Material mat, Matrix4x4 transform)
    {
        unsafe
        {
            _litMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(mat.BaseColor);
            _litMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = _textures.Get(mat.Texture);
        }
        SetVec3(_locEmissive, new Vector3(mat.Emissive.R, mat.Emissive.G, mat.Emissive.B));
        RL.Raylib.SetShaderValue(_lit, _locLit, mat.Lit ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.DrawMesh(mesh, _litMaterial, transform);
    }

    /// <summary>
    /// Fits the sun's view to what the camera sees (see <see cref="SunView"/>) and brings the shadow map up to date,
    /// drawing only what changed since it was last drawn. False when nothing casts a shadow: the frame goes
    /// without.
    /// </summary>
    bool DrawShadows(Vector3 sunDir, in Matrix4x4 viewProj, out Matrix4x4 lightVP)
    {
        lightVP = Matrix4x4.Identity;
        // The casters' box is the scenery's, grown by every mover seen since the scenery last changed, so a car
        // driving about leaves the sun's view (and the kept scenery layer) as it was.
        if (_castersStaticVersion != MeshRenderer.StaticVersion)
        {
            _castersStaticVersion = MeshRenderer.StaticVersion;
            _castersMin = _static.CastersMin;
            _castersMax = _static.CastersMax;
        }
        var renderers = MeshRenderer.Visible;
        var movers = ShadowCache.Movers(renderers, ref _castersMin, ref _castersMax);
        if (_castersMin.X > _castersMax.X) return false;
        lightVP = SunView.Fit(sunDir, viewProj, _castersMin, _castersMax, _shadowSize);
        var work = _shadowCache.Next(lightVP, MeshRenderer.StaticVersion, movers);
        if (work == ShadowCache.Work.None) return true;

        ExtractPlanes(lightVP);
        RL.Rlgl.DrawRenderBatchActive();
        GlMatrices.Begin(Matrix4x4.Identity, lightVP);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        if (work == ShadowCache.Work.All)
        {
            RL.Rlgl.EnableFramebuffer(_sceneryFbo);
            RL.Rlgl.ClearScreenBuffers();
            var batches = _static.Batches;
            for (int i = 0; i < batches.Count; i++)
                if (batches[i].CastShadows && InFrustum(batches[i].Centre, batches[i].Radius)) RL.Raylib.DrawMesh(batches[i].Gpu, _depthMaterial, Matrix4x4.Identity);
            RL.Rlgl.DrawRenderBatchActive();
        }
        // The kept scenery under this frame's movers.
        DepthTextures.Copy(_sceneryFbo, _shadowTexture, _shadowSize);
        RL.Rlgl.EnableFramebuffer(_shadowFbo);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || r.Mesh is null || !r.CastShadows || !r.IsActiveAndEnabled) continue;
            if (!r.TryGetWorldBounds(out var c, out float rad) || !InFrustum(c, rad)) continue;
            RL.Raylib.DrawMesh(_meshes.Get(r.Mesh), _depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        }
        RL.Rlgl.EnableBackfaceCulling();
        GlMatrices.End();
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>Clip planes of a row-vector view-projection: a point p is inside when dot(plane, (p,1)) >= 0 for all.</summary>
    void ExtractPlanes(in Matrix4x4 m)
    {
        // With row vectors each clip coordinate is the dot product of the point and a matrix
        // column, so the planes are built from columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Here x >= -w, and the next line x <= w; the following pairs do the same for y and z.
        // With an identity matrix this plane is (1, 0, 0, 1), so x = -2 gives -1, outside.
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // A unit normal turns the dot product into a real distance, which InFrustum compares
            // with a radius. A zero normal is left as it is, to avoid dividing by zero.
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly behind one plane: with radius 1, a distance of
    /// -0.5 is kept and -1.5 is dropped. Near a corner a sphere just outside may still pass, which
    /// costs a draw but hides nothing.
    /// </summary>
    bool InFrustum(Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
            if (Vector4.Dot(_planes[i], new Vector4(c, 1f)) < -radius) return false;
        return true;
    }

    void SetVec3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(_lit, loc, v, RL.ShaderUniformDataType.Vec3);

    /// <summary>
    /// Clamps before the cast, because a byte would wrap: 1.2 gives 306, which becomes 255 and not
    /// 50.
    /// </summary>
    internal static RL.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Needs the OpenGL context still open. The texture cache was handed in by the caller and is
    /// not disposed here.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _static.Dispose();
        DropShadowTarget();
        RL.Raylib.UnloadShader(_lit);
        RL.Raylib.UnloadShader(_depth);
    }
}
