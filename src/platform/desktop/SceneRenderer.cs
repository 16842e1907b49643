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
    RlShader _sky;
    RlMaterial _material;

    /// <summary>One surface shader with its uniform slots and what was last uploaded to it.</summary>
    sealed class SurfaceProgram
    {
        public RlShader Shader;
        public int SunDir, SunColor, Ambient, SkyColor, GroundColor, FogColor, FogParams, ViewPos;
        public int Tiling, Emission, EdgeLight, Unlit, PatternScale;
        public Material LastMaterial;
        public Vector3 LastScale;

        public SurfaceProgram(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, fragment);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            SkyColor = Raylib.GetShaderLocation(Shader, "skyColor");
            GroundColor = Raylib.GetShaderLocation(Shader, "groundColor");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Tiling = Raylib.GetShaderLocation(Shader, "tiling");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            EdgeLight = Raylib.GetShaderLocation(Shader, "edgeLight");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            PatternScale = Raylib.GetShaderLocation(Shader, "patternScale");
        }
    }

    SurfaceProgram _full, _simple, _allAxes;
    /// <summary>Bench probe: the full path reads all three pattern axes everywhere (as before).</summary>
    internal bool AllAxes;
    /// <summary>Objects whose bounding sphere is smaller than this on screen (radius, pixels) take the cheaper shading path.</summary>
    public const float SimpleShadingPixels = 40f;
    /// <summary>Bench probe: off, every object takes the full shading path.</summary>
    internal bool SimpleShadingEnabled = true;
    float _pixelsPerUnitAtOne;
    Vector3 _eye;
    /// <summary>Draw calls that took the cheaper shading path in the last frame.</summary>
    public int SimpleDraws { get; private set; }
    readonly RlTexture[] _patterns = new RlTexture[Enum.GetValues<TextureKind>().Length];
    readonly GpuMeshCache _meshes = new();
    readonly EffectsRenderer _effects = new();
    readonly List<Camera> _cameras = new(4);
    readonly List<StaticBatchMesh> _batches = new();
    int _batchVersion = -1;
    RenderWorld _batchWorld;
    MeshRenderer[] _transparent = new MeshRenderer[64];
    MeshRenderer[] _small = new MeshRenderer[64];
    int _smallCount;
    float[] _transparentKeys = new float[64];

    int _skyViewport, _skyForward, _skyRight, _skyUp, _skyTanHalf, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor;
    Material _mapsMaterial;
    Color _mapsTint;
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
    /// <summary>
    /// On: the sky is drawn after the opaque world, behind it (cheaper, only uncovered pixels are shaded). Off by
    /// default: drawn that way it left screen areas in the clear colour and hid transparent water, so the sky is
    /// painted first under everything. Kept for the bench's comparison.
    /// </summary>
    internal bool SkyBehind;
    /// <summary>Bench probe: off, no blob shadows, decals or particles.</summary>
    internal bool DrawEffects = true;
    /// <summary>Bench probe: off, cameras draw no sky.</summary>
    internal bool DrawSkies = true;
    RlShader _flat;

    public void Load()
    {
        _full = new SurfaceProgram(Shaders.SurfaceFragment);
        _simple = new SurfaceProgram(Shaders.SurfaceFragmentSimple);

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
        _material.Shader = _full.Shader;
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
        SimpleDraws = 0;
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
            if (cam.Sky && DrawSkies && !SkyBehind) DrawSky(cam, x, y, w, h, sh, fwd, right, up, false);
        }

        Rlgl.SetClipPlanes(MathF.Max(cam.NearClip, 1e-3f), MathF.Max(cam.FarClip, cam.NearClip + 0.01f));
        Raylib.BeginMode3D(new Camera3D { Position = pos, Target = pos + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        if (!full) Rlgl.Viewport(x, sh - (y + h), w, h);
        Rlgl.SetMatrixProjection(GlProjection(cam.FieldOfView, (float)w / h, cam.NearClip, cam.FarClip));
        SetFrameUniforms(pos);
        _eye = pos;
        _pixelsPerUnitAtOne = h / (2f * MathF.Tan(MathX.Clamp(cam.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f));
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
                DrawMesh(b.Mesh, b.Material, Color.White, Matrix4x4.Identity, Vector3.One, false, Small(b.Bounds));
            }
        }
        else DrawRenderers(world.StaticRenderers, frustum, mask, pos, true);
        int transparentCount = DrawRenderers(world.DynamicRenderers, frustum, mask, pos, false);
        for (int i = 0; i < _smallCount; i++)
        {
            var r = _small[i];
            var tr = r.Transform;
            DrawMesh(r.Mesh, r.Material, r.Tint, tr.LocalToWorld, tr.LossyScale, false, true);
            _small[i] = null;
        }
        _smallCount = 0;
        // The sky after the opaque world, behind it: only the pixels nothing covers are shaded.
        if (cam.Sky && DrawSkies && !cam.ClearDepthOnly && SkyBehind) DrawSky(cam, x, y, w, h, sh, fwd, right, up, true);
        if (DrawEffects && _effects.DrawShadows(world.Shadows, frustum, mask, pos)) _cullOff = false;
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
        if (effects != null && DrawEffects) _effects.Draw(effects, pos, right, up);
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
            if (Small(bounds))
            {
                // Drawn together after the rest, so the cheaper shader is switched to once a camera, not per object.
                if (_smallCount == _small.Length) Array.Resize(ref _small, _smallCount * 2);
                _small[_smallCount++] = r;
                continue;
            }
            DrawMesh(r.Mesh, m, r.Tint, tr.LocalToWorld, tr.LossyScale, false, false);
        }
        return queued;
    }

    void DrawTransparent(Mesh mesh, Material m, Color tint, Matrix4x4 world, Vector3 scale)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawMesh(mesh, m, tint, world, scale, true, false);
        Rlgl.EnableDepthMask();
    }

    // Small on screen: the bounding sphere's radius in pixels, seen from the camera, under the threshold.
    bool Small(in Bounds b)
    {
        if (!SimpleShadingEnabled) return false;
        float r = b.Extents.Length();
        float d = Vector3.Distance(_eye, b.Center) - r;
        return d > 0f && r * _pixelsPerUnitAtOne < SimpleShadingPixels * d;
    }

    void DrawMesh(Mesh mesh, Material m, Color tint, Matrix4x4 world, Vector3 scale, bool transparent, bool small)
    {
        var parts = _meshes.Get(mesh);
        if (parts.Length == 0) return;
        var program = small ? _simple : AllAxes ? _allAxes : _full;
        if (small) SimpleDraws += parts.Length;
        ApplyMaterial(program, m, tint, scale);
        // Mirrored transforms turn faces inside out: draw both sides rather than lose them.
        bool twoSided = m.DoubleSided || world.GetDeterminant() < 0f;
        if (twoSided != _cullOff)
        {
            if (twoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            _cullOff = twoSided;
        }
        var rlWorld = Matrix4x4.Transpose(world);
        if (FlatShading && _flat.Id == 0) _flat = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.FlatFragment);
        _material.Shader = FlatShading ? _flat : program.Shader;
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], _material, rlWorld);
            DrawCalls++;
        }
    }

    void ApplyMaterial(SurfaceProgram p, Material m, Color tint, Vector3 scale)
    {
        if (!ReferenceEquals(m, _mapsMaterial) || tint != _mapsTint)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color * tint);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = Pattern(m.Texture);
            _mapsMaterial = m;
            _mapsTint = tint;
        }
        if (!ReferenceEquals(m, p.LastMaterial))
        {
            Raylib.SetShaderValue(p.Shader, p.Tiling, m.Tiling, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.EdgeLight, m.EdgeLight, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            p.LastMaterial = m;
        }
        if (scale != p.LastScale)
        {
            Raylib.SetShaderValue(p.Shader, p.PatternScale, scale, ShaderUniformDataType.Vec3);
            p.LastScale = scale;
        }
    }

    void SetFrameUniforms(Vector3 eye)
    {
        SetFrameUniforms(_full, eye);
        SetFrameUniforms(_simple, eye);
        // Compiled only when the bench asks for it.
        if (AllAxes && _allAxes == null) _allAxes = new SurfaceProgram(Shaders.SurfaceFragmentAllAxes);
        if (_allAxes != null) SetFrameUniforms(_allAxes, eye);
        _mapsMaterial = null;
    }

    static void SetFrameUniforms(SurfaceProgram p, Vector3 eye)
    {
        var sh = p.Shader;
        Raylib.SetShaderValue(sh, p.SunDir, RenderSettings.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.SunColor, V3(RenderSettings.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Ambient, V3(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.SkyColor, V3(Color.Lerp(RenderSettings.SkyHorizonColor, RenderSettings.SkyTopColor, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.GroundColor, V3(RenderSettings.SkyGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.FogColor, V3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        var fog = new Vector4((float)RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);
        Raylib.SetShaderValue(sh, p.FogParams, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        p.LastMaterial = null;
        p.LastScale = new Vector3(float.NaN);
    }

    void DrawSky(Camera cam, int x, int y, int w, int h, int sh, Vector3 fwd, Vector3 right, Vector3 up, bool behind)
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
        if (!behind)
        {
            Raylib.BeginShaderMode(_sky);
            Raylib.DrawRectangle(x, y, w, h, RlColor.White);
            Raylib.EndShaderMode();
            return;
        }
        // Inside the 3D pass: a screen rectangle whose vertex shader puts it on the far plane, depth-tested, not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(x, x + w, y + h, y, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        // Well past the edges (clipping removes the rest): a rectangle exactly on the far plane loses its edge
        // pixels to the far-plane clip on some drivers.
        Raylib.DrawRectangle(x - 100, y - 100, w + 200, h + 200, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _cullOff = false;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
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
        if (_full != null) Raylib.UnloadShader(_full.Shader);
        if (_simple != null) Raylib.UnloadShader(_simple.Shader);
        if (_allAxes != null) Raylib.UnloadShader(_allAxes.Shader);
        if (_sky.Id != 0) Raylib.UnloadShader(_sky);
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
    }
}
