using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using Camera = Zolta.Engine.Camera;
using Color = Zolta.Engine.Color;
using Material = Zolta.Engine.Material;
using Mesh = Zolta.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Zolta.Desktop;

/// <summary>
/// Draws the engine's render world: for each enabled camera by depth, the sky or clear colour, the static
/// batches and the visible renderers (frustum- and layer-culled, transparent ones last, far to near), then
/// decals and particles. One lit shader with a sun, ambient light, fog and procedural patterns.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    RlShader _shader, _sky;
    RlMaterial _material;
    readonly RlTexture[] _patterns = new RlTexture[Enum.GetValues<TextureKind>().Length];
    readonly GpuMeshCache _meshes = new();
    readonly EffectsRenderer _effects = new();
    readonly List<Camera> _cameras = new(4);
    readonly List<StaticBatchMesh> _batches = new();
    int _batchVersion = -1;
    RenderWorld _batchWorld;
    MeshRenderer[] _transparent = new MeshRenderer[64];
    float[] _transparentKeys = new float[64];

    int _locSunDir, _locSunColor, _locAmbient, _locSkyColor, _locGroundColor, _locFogColor, _locFogParams, _locViewPos;
    int _locTiling, _locEmission, _locUnlit, _locPatternScale;
    int _skyViewport, _skyForward, _skyRight, _skyUp, _skyTanHalf, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor;
    Material _lastMaterial;
    Color _lastTint;
    Vector3 _lastScale;
    bool _cullOff;
    float _pixelScale = 1f;

    /// <summary>Draw calls issued for meshes in the last frame (static batches and renderers).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Renderers skipped by frustum or layer culling in the last frame.</summary>
    public int Culled { get; private set; }
    public int StaticBatchCount => _batches.Count;
    /// <summary>Off: static renderers are drawn one by one like the rest (for comparison).</summary>
    public bool BatchStatic = true;
    /// <summary>Bench probe: every surface in its plain colour, no lighting, patterns or fog (what the shading costs).</summary>
    internal bool FlatShading;
    RlShader _flat;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locSkyColor = Raylib.GetShaderLocation(_shader, "skyColor");
        _locGroundColor = Raylib.GetShaderLocation(_shader, "groundColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locTiling = Raylib.GetShaderLocation(_shader, "tiling");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locPatternScale = Raylib.GetShaderLocation(_shader, "patternScale");

        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyViewport = Raylib.GetShaderLocation(_sky, "viewport");
        _skyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _skyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _skyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _skyTanHalf = Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = Raylib.GetShaderLocation(_sky, "skyGround");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Patterns and effect sprites are uploaded when first drawn: a first screen without a 3D scene does not wait for them.
        StartPatterns();
    }

    internal RlTexture PatternTexture(TextureKind kind) => Pattern(kind);

    static Task<Color32[][]> _patternPixels;

    /// <summary>
    /// Starts generating the surface patterns on the thread pool, each kind in parallel (any time, even before
    /// the window opens); the renderer uploads each one the first time a material asks for it.
    /// </summary>
    public static void StartPatterns()
    {
        if (_patternPixels != null) return;
        _patternPixels = Task.Run(() =>
        {
            var kinds = Enum.GetValues<TextureKind>();
            var all = new Color32[kinds.Length][];
            Parallel.For(0, kinds.Length, i => all[i] = kinds[i] == TextureKind.None ? WhiteTile() : ProceduralTextures.Generate(kinds[i]));
            return all;
        });
    }

    RlTexture Pattern(TextureKind kind)
    {
        int k = (int)kind;
        if ((uint)k >= (uint)_patterns.Length) k = 0;
        var t = _patterns[k];
        if (t.Id != 0) return t;
        StartPatterns();
        var all = _patternPixels.Result;
        var px = all[k] ?? (k == 0 ? WhiteTile() : ProceduralTextures.Generate((TextureKind)k));
        all[k] = null; // the texture holds them now
        return _patterns[k] = UploadTexture(px, k == 0 ? 4 : ProceduralTextures.Size, true);
    }

    static Color32[] WhiteTile()
    {
        var px = new Color32[16];
        Array.Fill(px, new Color32(255, 255, 255));
        return px;
    }

    internal static RlTexture UploadTexture(Color32[] pixels, int size, bool repeat)
    {
        RlTexture tex;
        fixed (Color32* p = pixels)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Whether the world has an enabled camera to draw (else a frame is only cleared).</summary>
    public bool HasCameras(RenderWorld world)
    {
        if (world == null) return false;
        world.SortedCameras(_cameras);
        return _cameras.Count > 0;
    }

    /// <summary>
    /// Draws every enabled camera of the world into the current target, <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> pixels; <paramref name="pixelScale"/> maps the cameras' window rectangles onto it.
    /// </summary>
    public void Draw(RenderWorld world, EffectsSystem effects, int screenWidth, int screenHeight, float pixelScale = 1f)
    {
        _pixelScale = pixelScale;
        DrawCalls = 0;
        Culled = 0;
        _meshes.BeginFrame();
        if (world == null) { Raylib.ClearBackground(RlColor.Black); return; }
        RefreshBatches(world);
        world.SortedCameras(_cameras);
        if (_cameras.Count == 0) Raylib.ClearBackground(RlColor.Black);
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], world, effects, screenWidth, screenHeight);
        if (Time.FrameCount % 600 == 0) _meshes.Trim(1200);
    }

    void RefreshBatches(RenderWorld world)
    {
        if (world == _batchWorld && world.StaticVersion == _batchVersion) return;
        foreach (var b in _batches) _meshes.Forget(b.Mesh);
        _batches.Clear();
        _batchWorld = world;
        _batchVersion = world.StaticVersion;
        if (world.StaticRenderers.Count > 0) _batches.AddRange(StaticBatcher.Build(world.StaticRenderers));
    }

    void DrawCamera(Camera cam, RenderWorld world, EffectsSystem effects, int sw, int sh)
    {
        var rect = cam.PixelRect;
        float ps = _pixelScale;
        int x = (int)MathF.Round(rect.X * ps), y = (int)MathF.Round(rect.Y * ps);
        int w = Math.Min((int)MathF.Round(rect.Width * ps), sw - x), h = Math.Min((int)MathF.Round(rect.Height * ps), sh - y);
        if (w <= 0 || h <= 0) return;
        bool full = x == 0 && y == 0 && w == sw && h == sh;
        var t = cam.Transform;
        Vector3 pos = t.Position, fwd = t.Forward, up = t.Up, right = t.Right;

        if (!full) Raylib.BeginScissorMode(x, y, w, h);
        if (cam.ClearDepthOnly) { Rlgl.DrawRenderBatchActive(); GlNative.ClearDepth(); }
        else
        {
            Raylib.ClearBackground(ToRl(cam.ClearColor));
            if (cam.Sky) DrawSky(cam, x, y, w, h, sh, fwd, right, up);
        }

        Rlgl.SetClipPlanes(MathF.Max(cam.NearClip, 1e-3f), MathF.Max(cam.FarClip, cam.NearClip + 0.01f));
        Raylib.BeginMode3D(new Camera3D { Position = pos, Target = pos + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        if (!full) Rlgl.Viewport(x, sh - (y + h), w, h);
        Rlgl.SetMatrixProjection(GlProjection(cam.FieldOfView, (float)w / h, cam.NearClip, cam.FarClip));
        SetFrameUniforms(pos);
        _lastMaterial = null;
        Rlgl.EnableBackfaceCulling();
        _cullOff = false;

        var frustum = cam.GetFrustum();
        int mask = cam.CullingMask;
        if (BatchStatic)
        {
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Material.Transparent) continue;
                if (!frustum.Intersects(b.Bounds)) { Culled++; continue; }
                DrawMesh(b.Mesh, b.Material, Color.White, Matrix4x4.Identity, Vector3.One, false);
            }
        }
        else DrawRenderers(world.StaticRenderers, frustum, mask, pos, true);
        int transparentCount = DrawRenderers(world.DynamicRenderers, frustum, mask, pos, false);
        if (_effects.DrawShadows(world.Shadows, frustum, mask, pos)) _cullOff = false;
        if (BatchStatic)
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Material.Transparent && frustum.Intersects(b.Bounds))
                    DrawTransparent(b.Mesh, b.Material, Color.White, Matrix4x4.Identity, Vector3.One);
            }
        if (transparentCount > 0)
        {
            Array.Sort(_transparentKeys, _transparent, 0, transparentCount);
            for (int i = 0; i < transparentCount; i++)
            {
                var r = _transparent[i];
                DrawTransparent(r.Mesh, r.Material, r.Tint, r.Transform.LocalToWorld, r.Transform.LossyScale);
                _transparent[i] = null;
            }
        }
        Rlgl.EnableBackfaceCulling();
        if (effects != null) _effects.Draw(effects, pos, right, up);
        Raylib.EndMode3D();
        if (!full)
        {
            Raylib.EndScissorMode();
            Rlgl.Viewport(0, 0, sw, sh);
        }
    }

    // Opaque renderers now; transparent ones are queued (key: minus the distance, so far ones sort first).
    int DrawRenderers(IReadOnlyList<MeshRenderer> list, Frustum frustum, int mask, Vector3 eye, bool staticList)
    {
        int queued = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Mesh == null || r.Material == null) continue;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) { Culled++; continue; }
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { Culled++; continue; }
            var m = r.Material;
            if (m.Transparent)
            {
                if (queued == _transparent.Length)
                {
                    Array.Resize(ref _transparent, queued * 2);
                    Array.Resize(ref _transparentKeys, queued * 2);
                }
                _transparent[queued] = r;
                _transparentKeys[queued] = -Vector3.DistanceSquared(eye, bounds.Center);
                queued++;
                continue;
            }
            var tr = r.Transform;
            DrawMesh(r.Mesh, m, r.Tint, tr.LocalToWorld, tr.LossyScale, false);
        }
        return queued;
    }

    void DrawTransparent(Mesh mesh, Material m, Color tint, Matrix4x4 world, Vector3 scale)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawMesh(mesh, m, tint, world, scale, true);
        Rlgl.EnableDepthMask();
    }

    void DrawMesh(Mesh mesh, Material m, Color tint, Matrix4x4 world, Vector3 scale, bool transparent)
    {
        var parts = _meshes.Get(mesh);
        if (parts.Length == 0) return;
        ApplyMaterial(m, tint, scale);
        // Mirrored transforms turn faces inside out: draw both sides rather than lose them.
        bool twoSided = m.DoubleSided || world.GetDeterminant() < 0f;
        if (twoSided != _cullOff)
        {
            if (twoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            _cullOff = twoSided;
        }
        var rlWorld = Matrix4x4.Transpose(world);
        if (FlatShading && _flat.Id == 0) _flat = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.FlatFragment);
        _material.Shader = FlatShading ? _flat : _shader;
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], _material, rlWorld);
            DrawCalls++;
        }
    }

    void ApplyMaterial(Material m, Color tint, Vector3 scale)
    {
        if (ReferenceEquals(m, _lastMaterial) && tint == _lastTint && scale == _lastScale) return;
        var c = m.Color * tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = Pattern(m.Texture);
        if (!ReferenceEquals(m, _lastMaterial))
        {
            Raylib.SetShaderValue(_shader, _locTiling, m.Tiling, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        }
        if (scale != _lastScale) Raylib.SetShaderValue(_shader, _locPatternScale, scale, ShaderUniformDataType.Vec3);
        _lastMaterial = m;
        _lastTint = tint;
        _lastScale = scale;
    }

    void SetFrameUniforms(Vector3 eye)
    {
        var sun = RenderSettings.SunDirection;
        var sc = RenderSettings.SunColor;
        Raylib.SetShaderValue(_shader, _locSunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, V3(sc), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, V3(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSkyColor, V3(Color.Lerp(RenderSettings.SkyHorizonColor, RenderSettings.SkyTopColor, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGroundColor, V3(RenderSettings.SkyGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, V3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        var fog = new Vector4((float)RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);
        Raylib.SetShaderValue(_shader, _locFogParams, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        _lastScale = new Vector3(float.NaN);
    }

    void DrawSky(Camera cam, int x, int y, int w, int h, int sh, Vector3 fwd, Vector3 right, Vector3 up)
    {
        float tanHalf = MathF.Tan(MathX.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        Raylib.SetShaderValue(_sky, _skyViewport, new Vector4(x, sh - (y + h), w, h), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_sky, _skyForward, fwd, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyTanHalf, new Vector2(tanHalf * w / h, tanHalf), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyTop, V3(RenderSettings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, V3(RenderSettings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyGround, V3(RenderSettings.SkyGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunDir, RenderSettings.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunColor, V3(RenderSettings.SunColor), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(x, y, w, h, RlColor.White);
        Raylib.EndShaderMode();
    }

    /// <summary>An OpenGL perspective matrix in the row order raylib reads (clip depth -1..1).</summary>
    internal static Matrix4x4 GlProjection(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 0.01f);
        float f = 1f / MathF.Tan(MathX.Clamp(fovDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    internal static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
    static Vector3 V3(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        _effects.Dispose();
        foreach (var t in _patterns) if (t.Id != 0) Raylib.UnloadTexture(t);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        if (_sky.Id != 0) Raylib.UnloadShader(_sky);
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
    }
}
