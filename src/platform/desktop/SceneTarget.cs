using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zolta.Desktop;

/// <summary>
/// Where the 3D scene is drawn. At full scale without multisampling it goes straight into the window (no
/// copy). Otherwise into an off-screen target of the scaled size, multisampled when asked (then resolved),
/// and stretched over the window with bilinear filtering before the UI is drawn on top at full resolution.
/// </summary>
sealed class SceneTarget : IDisposable
{
    public const int Samples = 4;

    RenderTexture2D _resolved;
    int _resolvedW, _resolvedH;
    uint _msFbo, _msColor, _msDepth;
    int _msW, _msH;
    bool _msFailed;
    bool _offscreen, _multisampled;
    int _w, _h;

    /// <summary>Size of the scene target this frame (the window's when drawing straight into it).</summary>
    public int Width => _w;
    public int Height => _h;
    public bool Multisampled => _multisampled;
    /// <summary>Bytes the off-screen buffers hold now (colour and depth, all samples).</summary>
    public long BufferBytes => (_resolved.Id != 0 ? (long)_resolvedW * _resolvedH * 8 : 0) + (_msFbo != 0 ? (long)_msW * _msH * 8 * Samples : 0);

    public static (int w, int h) ScaledSize(int screenW, int screenH, float scale)
    {
        scale = Math.Clamp(scale, 0.1f, 1f);
        return (Math.Max(1, (int)MathF.Round(screenW * scale)), Math.Max(1, (int)MathF.Round(screenH * scale)));
    }

    /// <summary>Starts the scene's drawing; the renderer then draws into a <see cref="Width"/> × <see cref="Height"/> area.</summary>
    public void Begin(int screenW, int screenH, float scale, bool multisample)
    {
        (_w, _h) = ScaledSize(screenW, screenH, scale);
        bool scaled = _w != screenW || _h != screenH;
        _multisampled = multisample && EnsureMultisample(_w, _h);
        if (!_multisampled) ReleaseMultisample();
        _offscreen = scaled || _multisampled;
        if (!_offscreen)
        {
            ReleaseResolved();
            return;
        }
        EnsureResolved(_w, _h);
        if (_multisampled)
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _msFbo, Texture = new RlTexture { Width = _w, Height = _h } });
        else Raylib.BeginTextureMode(_resolved);
    }

    /// <summary>Finishes the scene: resolves and stretches it over the window when it was drawn off screen.</summary>
    public void End(int screenW, int screenH)
    {
        if (!_offscreen) return;
        Raylib.EndTextureMode();
        if (_multisampled) GlNative.Resolve(_msFbo, _resolved.Id, _w, _h);
        // Opaque copy: the scene's alpha is whatever blending left in it.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_resolved.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void EnsureResolved(int w, int h)
    {
        if (_resolved.Id != 0 && _resolvedW == w && _resolvedH == h) return;
        ReleaseResolved();
        _resolved = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_resolved.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_resolved.Texture, TextureWrap.Clamp);
        _resolvedW = w;
        _resolvedH = h;
    }

    bool EnsureMultisample(int w, int h)
    {
        if (_msFbo != 0 && _msW == w && _msH == h) return true;
        ReleaseMultisample();
        if (_msFailed) return false;
        int samples = Math.Min(Samples, Math.Max(GlNative.MaxSampleCount(), 0));
        if (samples >= 2) _msFbo = GlNative.CreateMultisampleFramebuffer(w, h, samples, out _msColor, out _msDepth);
        if (_msFbo == 0)
        {
            // Asked for once a run: the driver will not change its mind.
            _msFailed = true;
            Log.Warning("Multisampled render buffers are not available; drawing without anti-aliasing");
            return false;
        }
        _msW = w;
        _msH = h;
        return true;
    }

    void ReleaseResolved()
    {
        if (_resolved.Id != 0) Raylib.UnloadRenderTexture(_resolved);
        _resolved = default;
    }

    void ReleaseMultisample()
    {
        if (_msFbo != 0) GlNative.DeleteFramebuffer(_msFbo, _msColor, _msDepth);
        _msFbo = _msColor = _msDepth = 0;
    }

    public void Dispose()
    {
        ReleaseResolved();
        ReleaseMultisample();
    }
}
