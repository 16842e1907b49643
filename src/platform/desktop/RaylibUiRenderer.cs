/*
 * Paints the UI draw list through Raylib in two passes over the same items. Collect fetches the
 * list once per frame number, so DrawWorldBars and DrawScreen share _items whichever runs first.
 * DrawScreen sets the clip for each item and passes it to DrawImage or DrawLabel; DrawImage finds
 * a texture through White, Named or Upload and draws a quad, nine slices or a radial pie. Engine
 * textures are dropped after a long time unused, while named sprites stay until Dispose. The
 * Raylib window must be open, since textures are created while drawing.
 */
using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Zolta.Engine.Texture2D;

namespace Zolta.Desktop;

/// <summary>
/// Draws the UI model's draw list: images (uploaded textures, or procedural sprites by name, panels as
/// nine slices), horizontal/vertical/radial fills, rotation, labels with outline and shadow, clipping by
/// masks, and world bars projected over their targets. Allocates nothing per frame once every texture
/// and font size in use has been made.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IUiRenderer, IDisposable
{
    readonly List<UIDrawItem> _items = new(512);
    /// <summary>
    /// Starts at -1 so that frame 0 still counts as not collected.
    /// </summary>
    long _collectedFrame = -1;
    readonly UiFonts _fonts;

    /// <summary>
    /// Version is the texture version last sent to the GPU, which Upload compares; LastUsed is the
    /// frame of the last draw, which DropUnused compares.
    /// </summary>
    sealed class Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<Texture2D, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, RlTexture> _named = new(StringComparer.Ordinal);
    readonly List<Texture2D> _stale = new();
    RlTexture _white;
    bool _hasWhite;
    long _frame;

    /// <summary>
    /// The clip last given to Raylib; it means something only while _scissorOn is true.
    /// </summary>
    Rect _scissor;
    bool _scissorOn;

    public RaylibUiRenderer(UiFonts fonts) => _fonts = fonts;

    public UiFonts Fonts => _fonts;

    void Collect(DesktopHost host)
    {
        if (_collectedFrame == host.FramesDrawn) return;
        _collectedFrame = host.FramesDrawn;
        UISystem.For(host.Runtime).CollectDrawList(_items);
    }

    // ---- world bars ----

    public void DrawWorldBars(DesktopHost host, Camera camera)
    {
        Collect(host);
        var camPos = camera.Transform.Position;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind != UIDrawKind.WorldBar) continue;
            // A MaxDistance of 0 or less sets no limit.
            if (it.MaxDistance > 0f && Vector3.Distance(camPos, it.WorldPosition) > it.MaxDistance) continue;
            var p = camera.WorldToScreenPoint(it.WorldPosition);
            // A target behind the camera or at the near plane has no usable screen position.
            if (p.Z <= camera.NearClip) continue;
            // The item's rect is an offset from the projected point: X = -40 around a point at 500
            // starts the bar at 460.
            var r = new Rect(p.X + it.Rect.X, p.Y + it.Rect.Y, it.Rect.Width, it.Rect.Height);
            DrawBar(r, it.FillAmount, it.Color, it.BackColor);
        }
    }

    void DrawBar(Rect r, float fill, Zolta.Engine.Color fillColor, Zolta.Engine.Color back)
    {
        float corner = r.Height * 0.5f;
        var edge = new Rect(r.X - 1f, r.Y - 1f, r.Width + 2f, r.Height + 2f);
        // The rim reaches one pixel past the bar on each side, and its opacity follows the back
        // colour: an alpha of 0.5 gives 160 * 0.8 = 128, and from 0.7 upwards it stays at 160.
        DrawNineSlice(Named("pill"), edge, edge.Height * 0.5f, new RlColor(0, 0, 0, (int)(160 * Math.Clamp(back.A + 0.3f, 0f, 1f))));
        DrawNineSlice(Named("pill"), r, corner, ToRl(back));
        if (fill > 0f)
        {
            // A pill cannot be narrower than its height, so the width is raised to that and the
            // next test sees whether this happened. On a 40 by 6 bar, a fill of 0.1 wants 4 pixels
            // but gets 6, so the plain sliver is drawn; a fill of 0.5 gives 20 and keeps the pill.
            var f = new Rect(r.X, r.Y, MathF.Max(r.Height, r.Width * fill), r.Height);
            if (fill < 1f && f.Width > r.Width * fill + 0.5f)
            {
                // Narrower than its rounded ends: show it as a plain sliver instead.
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), ToRl(fillColor));
            }
            else DrawNineSlice(Named("pill"), f, corner, ToRl(fillColor));
        }
    }

    // ---- screen ----

    public void DrawScreen(DesktopHost host)
    {
        Collect(host);
        _frame = host.FramesDrawn;
        _scissorOn = false;
        int screenW = host.Width, screenH = host.Height;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind == UIDrawKind.WorldBar || it.WorldSpace) continue;
            SetClip(it.Clip, screenW, screenH);
            // An item that throws is logged and skipped, so the rest of the UI still draws and the
            // scissor is still ended after the loop.
            try
            {
                if (it.Kind == UIDrawKind.Image) DrawImage(in it);
                else DrawLabel(in it);
            }
            catch (Exception e) { Log.Exception("drawing a UI item", e); }
        }
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = false;
        // True once in 256 frames, when the low eight bits are zero.
        if ((_frame & 255) == 0) DropUnused();
    }

    void SetClip(Rect clip, int w, int h)
    {
        bool whole = clip.X <= 0f && clip.Y <= 0f && clip.XMax >= w && clip.YMax >= h;
        if (whole)
        {
            if (_scissorOn) { Raylib.EndScissorMode(); _scissorOn = false; }
            return;
        }
        // Each scissor change makes Raylib flush its batch, so neighbouring items with the same
        // clip share one.
        if (_scissorOn && clip == _scissor) return;
        // Rounds outwards to whole pixels and stays inside the window: 10.4 to 20.2 becomes 10 to
        // 21. A clip wholly outside would come out negative, so its size is held at 0 and nothing
        // shows.
        int x0 = (int)MathF.Floor(MathF.Max(0f, clip.X)), y0 = (int)MathF.Floor(MathF.Max(0f, clip.Y));
        int x1 = (int)MathF.Ceiling(MathF.Min(w, clip.XMax)), y1 = (int)MathF.Ceiling(MathF.Min(h, clip.YMax));
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = clip;
        _scissorOn = true;
    }

    void DrawLabel(in UIDrawItem it)
    {
        var lines = it.Lines;
        if (lines == null) return;
        var color = ToRl(it.Color);
        float size = it.FontSize;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // Lines start on whole pixels, which keeps the glyphs from being smeared between two.
            // For each line the shadow is drawn first, then the outline, then the text, so the
            // text ends up on top.
            var pos = new Vector2(MathF.Round(it.Rect.X + l.X), MathF.Round(it.Rect.Y + l.Y));
            if (it.Shadow && it.ShadowColor.A > 0f)
                _fonts.DrawLine(l.Text, pos + it.ShadowOffset, size, it.Bold, ToRl(it.ShadowColor));
            if (it.Outline && it.OutlineColor.A > 0f)
            {
                // The outline is the text stamped eight times around its place, at a distance that
                // grows with the size: 1 pixel at size 18, 2 at size 40, and never less than 1.
                float o = MathF.Max(1f, MathF.Round(size / 18f));
                var oc = ToRl(it.OutlineColor);
                for (int k = 0; k < 8; k++)
                    _fonts.DrawLine(l.Text, pos + Offsets[k] * o, size, it.Bold, oc);
            }
            _fonts.DrawLine(l.Text, pos, size, it.Bold, color);
        }
    }

    static readonly Vector2[] Offsets =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    void DrawImage(in UIDrawItem it)
    {
        var sprite = it.Sprite;
        var color = ToRl(it.Color);
        var r = it.Rect;
        RlTexture tex;
        Rect src;
        if (sprite == null)
        {
            tex = White();
            src = new Rect(0, 0, 1, 1);
        }
        else if (sprite.IsProcedural)
        {
            string name = sprite.ProceduralName;
            // A radial fill skips the nine slices, because the pie is cut from one continuous
            // image.
            if (UiSprites.IsNineSlice(name, out float cornerRef) && it.FillMethod != FillMethod.Radial360)
            {
                // The corner is scaled by the canvas to match the window pixels of the rect: 12 at
                // a factor of 1.5 becomes 18.
                float k = it.Canvas != null ? it.Canvas.ScaleFactor : 1f;
                DrawNineSlice(Named(name), r, cornerRef * k, color);
                return;
            }
            tex = Named(name);
            // Fills crop the nominal sprite rect; map that crop onto the real texture.
            var nominal = sprite.Rect;
            // With a nominal width of 64 and a texture 128 wide the factor is 2, so a crop
            // starting at 16 starts at 32. The lower bound of 1 avoids dividing by zero.
            float sx = tex.Width / MathF.Max(1f, nominal.Width), sy = tex.Height / MathF.Max(1f, nominal.Height);
            src = new Rect(it.SourceRect.X * sx, it.SourceRect.Y * sy, it.SourceRect.Width * sx, it.SourceRect.Height * sy);
        }
        else
        {
            tex = Upload(sprite.Texture);
            src = it.SourceRect;
        }

        // At 1 or more the pie would cover the whole rect, so the plain quad below draws it.
        if (it.FillMethod == FillMethod.Radial360 && it.FillAmount < 1f)
        {
            DrawRadial(tex, src, r, color, it.FillAmount, it.FillOrigin, it.FillClockwise);
            return;
        }
        // DrawTexturePro puts the origin point at the position of the target and turns around it,
        // so using the centre for both spins the image about its middle.
        var dst = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
        Raylib.DrawTexturePro(tex, new Rectangle(src.X, src.Y, src.Width, src.Height), dst,
            new Vector2(r.Width * 0.5f, r.Height * 0.5f), it.Rotation, color);
    }

    /// <summary>Corners keep their size (up to half the rect); edges and centre stretch.</summary>
    void DrawNineSlice(RlTexture tex, Rect r, float corner, RlColor color)
    {
        // Half the shorter side is the limit, so opposite corners meet and do not overlap: a 100
        // by 20 rect with corner 16 gets 10.
        float c = MathF.Min(corner, MathF.Min(r.Width, r.Height) * 0.5f);
        // With no room for corners, one texel from just inside the texture's corner is stretched
        // over the whole rect.
        if (c <= 0.5f)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(UiSprites.SliceCorner, UiSprites.SliceCorner, 1, 1), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
            return;
        }
        // The texture's width serves for both axes, so a sliced sprite has to be square, as Named
        // loads them.
        float t = UiSprites.SliceCorner, n = tex.Width;
        float x0 = r.X, x1 = r.X + c, x2 = r.XMax - c, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + c, y2 = r.YMax - c, y3 = r.YMax;
        float u1 = t, u2 = n - t;
        Slice(tex, 0, 0, u1, u1, x0, y0, x1, y1, color);
        Slice(tex, u1, 0, u2, u1, x1, y0, x2, y1, color);
        Slice(tex, u2, 0, n, u1, x2, y0, x3, y1, color);
        Slice(tex, 0, u1, u1, u2, x0, y1, x1, y2, color);
        Slice(tex, u1, u1, u2, u2, x1, y1, x2, y2, color);
        Slice(tex, u2, u1, n, u2, x2, y1, x3, y2, color);
        Slice(tex, 0, u2, u1, n, x0, y2, x1, y3, color);
        Slice(tex, u1, u2, u2, n, x1, y2, x2, y3, color);
        Slice(tex, u2, u2, n, n, x2, y2, x3, y3, color);
    }

    static void Slice(RlTexture tex, float su0, float sv0, float su1, float sv1, float x0, float y0, float x1, float y1, RlColor color)
    {
        // The middle strips are empty when the corners take up the full side, as in a 20 pixel
        // high rect with corner 10.
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        Raylib.DrawTexturePro(tex, new Rectangle(su0, sv0, su1 - su0, sv1 - sv0), new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A pie of the image: from the origin side (0 bottom, 1 right, 2 top, 3 left) sweeping
    /// <paramref name="amount"/> of a turn, clockwise on screen when asked.
    /// </summary>
    void DrawRadial(RlTexture tex, Rect src, Rect r, RlColor color, float amount, int origin, bool clockwise)
    {
        if (amount <= 0f) return;
        float start = RadialStart(origin);
        // Y points down, so growing angles turn clockwise on screen and a negative sweep turns the
        // other way.
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? 1f : -1f);
        const int Steps = 48;
        var c = r.Center;
        float tw = MathF.Max(1f, tex.Width), th = MathF.Max(1f, tex.Height);
        // Makes room for all 48 * 3 = 144 vertices beforehand, so the batch does not run out in
        // the middle of the pie.
        Rlgl.CheckRenderBatchLimit(Steps * 3);
        // Begin first: a change of mode resets the batch's texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = RectEdge(r, start);
        for (int i = 1; i <= Steps; i++)
        {
            var next = RectEdge(r, start + sweep * i / Steps);
            // Front faces wind counter-clockwise on screen (a negative cross product with Y down).
            var a = prev - c;
            var b = next - c;
            // Going clockwise from (10, 0) to (0, 10) gives a cross product of 100, so the two
            // points swap. Without this, back-face culling would drop the pie for one of the two
            // directions.
            bool swap = a.X * b.Y - a.Y * b.X > 0f;
            Vertex(c, r, src, tw, th);
            Vertex(swap ? next : prev, r, src, tw, th);
            Vertex(swap ? prev : next, r, src, tw, th);
            prev = next;
        }
        Rlgl.End();
        // Puts back the default texture, so shapes drawn next do not pick up this sprite.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Any origin other than 1, 2 or 3 starts at the bottom.
    /// </summary>
    internal static float RadialStart(int origin) => origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };

    /// <summary>Where a ray from the rect's centre at this screen angle (clockwise from +X) leaves the rect.</summary>
    internal static Vector2 RectEdge(Rect r, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // The ray reaches a vertical side after sx and a horizontal one after sy, and the nearer
        // is where it leaves. In a 100 by 40 rect, 0 degrees gives 50 against MaxValue, the middle
        // of the right side.
        float sx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(sx, sy);
    }

    static void Vertex(Vector2 p, Rect r, Rect src, float tw, float th)
    {
        // Texture coordinates follow the position within the rect, so the pie shows the same part
        // of the image as the full quad. The middle of a rect with source X 32 and width 64 in a
        // 128 wide texture gives (32 + 32) / 128 = 0.5.
        float u = (src.X + (p.X - r.X) / MathF.Max(1e-6f, r.Width) * src.Width) / tw;
        float v = (src.Y + (p.Y - r.Y) / MathF.Max(1e-6f, r.Height) * src.Height) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- textures ----

    RlTexture White()
    {
        if (_hasWhite) return _white;
        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _hasWhite = true;
        return _white;
    }

    RlTexture Named(string name)
    {
        if (_named.TryGetValue(name ?? "", out var t)) return t;
        var px = UiSprites.Rasterize(name ?? "", out int size);
        if (px == null)
        {
            // The fallback is cached under the name too, so the warning is logged once per name
            // and not every frame.
            Log.Warning($"UI: no sprite named '{name}' to draw; it shows as a plain rectangle");
            t = White();
        }
        else
        {
            t = LoadPixels(px, size, size);
            if (!UiSprites.IsNineSlice(name, out _))
            {
                // Mipmaps keep a sprite smooth when it is drawn much smaller than its texture. The
                // call updates the mipmap count in t, so t is stored only afterwards.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        _named[name ?? ""] = t;
        return t;
    }

    static RlTexture LoadPixels(Color32[] px, int w, int h)
    {
        // Raylib reads w * h pixels through this pointer, so the array must hold that many. The
        // pixels belong to managed memory, so the image must not be unloaded.
        fixed (Color32* p = px)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    RlTexture Upload(Texture2D t)
    {
        if (_textures.TryGetValue(t, out var u))
        {
            u.LastUsed = _frame;
            if (u.Version != t.Version)
            {
                // The GPU texture keeps the size it was created with, so the new pixels must match
                // that size.
                fixed (Color32* p = t.Pixels) Raylib.UpdateTexture(u.Texture, p);
                u.Version = t.Version;
            }
            return u.Texture;
        }
        var tex = LoadPixels(t.Pixels, t.Width, t.Height);
        Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _textures[t] = new Uploaded { Texture = tex, Version = t.Version, LastUsed = _frame };
        return tex;
    }

    // Textures nobody drew for a while (a closed store page, an old screenshot) go back to the GPU.
    void DropUnused()
    {
        // Keys are gathered first, so the cache is not changed while it is walked.
        _stale.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_textures[_stale[i]].Texture);
            _textures.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    static RlColor ToRl(Zolta.Engine.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Rounds to the nearest step, so 0.5 becomes 128; values outside 0 to 1 are held at the ends
    /// and do not wrap.
    /// </summary>
    static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var kv in _textures) Raylib.UnloadTexture(kv.Value.Texture);
        _textures.Clear();
        // Names without a sprite share the white texture, so it is skipped here by its id and
        // unloaded once below.
        foreach (var kv in _named)
            if (!_hasWhite || kv.Value.Id != _white.Id) Raylib.UnloadTexture(kv.Value);
        _named.Clear();
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
        // The renderer takes ownership of the fonts it was given, so they must not be used after
        // this.
        _fonts?.Dispose();
    }
}
