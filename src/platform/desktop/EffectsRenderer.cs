/*
 * Draws shadows, decals, particles and tracers as textured quads through rlgl's immediate mode.
 * DrawShadows and Draw are separate entry points; each flushes the pending batch, turns culling
 * and depth writes off, emits its quads, then flushes again and restores both. The helpers under
 * Draw each scan the whole pool for one kind, so a texture is bound once per pass and not at all
 * when nothing matches. All geometry ends in Quad or Segment, and all textures come from one
 * lazily filled array that Dispose releases.
 */
using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using Color = Zolta.Engine.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Zolta.Desktop;

/// <summary>Draws the effects pools inside a 3D pass: decals on surfaces, then camera-facing particles and tracers.</summary>
sealed class EffectsRenderer : IDisposable
{
    readonly RlTexture[] _tex = new RlTexture[Enum.GetValues<EffectTextures.Kind>().Length];

    // Made on first use: most screens draw no effects at all.
    uint Tex(EffectTextures.Kind k)
    {
        // The ref matters: the texture is a struct, so assigning through it stores the upload in
        // the array. Id 0 marks a kind not uploaded yet.
        ref var t = ref _tex[(int)k];
        if (t.Id == 0) t = SceneRenderer.UploadTexture(EffectTextures.Generate(k), EffectTextures.Size, false);
        return t.Id;
    }

    public void Draw(EffectsSystem fx, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (fx.DecalCount == 0 && fx.ParticleCount == 0 && fx.TracerCount == 0) return;
        // rlgl queues vertices and draws them later under whatever state is then set, so earlier
        // geometry has to go out before culling and depth writes change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var decals = fx.Decals;
        // With depth writes off, draw order decides what covers what: blood blends over scorch
        // marks, and bullet holes over both.
        DrawDecals(decals, DecalKind.Scorch, EffectTextures.Kind.Scorch);
        DrawDecals(decals, DecalKind.Blood, EffectTextures.Kind.Blood);
        DrawDecals(decals, DecalKind.BulletHole, EffectTextures.Kind.BulletHole);

        var ps = fx.Particles;
        DrawParticles(ps, ParticleShape.Puff, EffectTextures.Kind.Puff, right, up);
        DrawParticles(ps, ParticleShape.Chip, EffectTextures.Kind.Solid, right, up);
        // Puffs and chips need normal alpha blending, so they are flushed before the mode turns
        // additive for glows, streaks and tracers.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawParticles(ps, ParticleShape.Glow, EffectTextures.Kind.Glow, right, up);
        DrawStreaks(ps, eye);
        DrawTracers(fx.Tracers, eye);
        Raylib.EndBlendMode();

        // The queued quads must be drawn while depth writes and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Ground patches under figures, drawn over the opaque world and under everything see-through.</summary>
    /// <returns>Whether any were drawn (culling is then back on).</returns>
    public bool DrawShadows(IReadOnlyList<BlobShadow> shadows, in Frustum frustum, int cullingMask, Vector3 eye)
    {
        if (shadows.Count == 0) return false;
        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            float a = s.Alpha;
            // An alpha of 0.004 is about 1 in 255, too faint to see. The layer is a bit index:
            // layer 3 is drawn only if the mask contains 8.
            if (a <= 0.004f || (cullingMask & (1 << s.SceneObject.Layer)) == 0) continue;
            var c = s.Center;
            // Far away the patch is a few pixels and only flickers against the ground.
            float d2 = Vector3.DistanceSquared(eye, c);
            if (d2 > FadeEnd * FadeEnd) continue;
            float r = s.Radius;
            if (!frustum.Intersects(new Bounds(c, new Vector3(r * 2f, 0.1f, r * 2f)))) continue;
            // State changes wait for the first patch that passes every test, so a call that draws
            // nothing leaves the render state alone and returns false.
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(Tex(EffectTextures.Kind.Shadow));
                begun = true;
            }
            float d = MathF.Sqrt(d2);
            // Full strength up to 45 units, then linear to zero at 70: at 57.5 the factor is 1 -
            // 12.5 / 25 = 0.5.
            if (d > FadeStart) a *= 1f - (d - FadeStart) / (FadeEnd - FadeStart);
            var n = s.Normal;
            // The helper axis switches to Z when the normal is nearly along X, since the cross
            // product of parallel vectors is zero and cannot be normalized. The normal must be
            // unit length for v to come out as long as u.
            var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, n)) * r;
            var v = Vector3.Cross(n, u);
            Quad(c, u, v, new Color32(255, 255, 255, (byte)(MathX.Clamp01(a) * 255f)));
        }
        if (!begun) return false;
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    const float FadeStart = 45f, FadeEnd = 70f;

    void DrawDecals(ReadOnlySpan<Decal> decals, DecalKind kind, EffectTextures.Kind tex)
    {
        bool begun = false;
        for (int i = 0; i < decals.Length; i++)
        {
            ref readonly var d = ref decals[i];
            if (d.Kind != kind) continue;
            if (!begun) { Rlgl.SetTexture(Tex(tex)); begun = true; }
            var n = d.Normal;
            // Floors and ceilings use X as reference because Y would be nearly parallel to their
            // normal. A wall facing +Z gets u = +X and v = +Y, so its decal stands upright.
            var a = MathF.Abs(n.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
            var u = Vector3.Normalize(Vector3.Cross(a, n));
            var v = Vector3.Cross(n, u);
            float rot = d.Rotation * MathX.Deg2Rad, c = MathF.Cos(rot), s = MathF.Sin(rot);
            // Turns both axes within the surface: at 90 degrees ru points along v and rv along -u.
            // Size is the full width, hence the half.
            var ru = (u * c + v * s) * (d.Size * 0.5f);
            var rv = (v * c - u * s) * (d.Size * 0.5f);
            Quad(d.Position, ru, rv, new Color32(255, 255, 255, 255));
        }
        if (begun) Rlgl.SetTexture(0);
    }

    void DrawParticles(ReadOnlySpan<Particle> ps, ParticleShape shape, EffectTextures.Kind tex, Vector3 right, Vector3 up)
    {
        bool begun = false;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            if (p.Shape != shape) continue;
            if (!begun) { Rlgl.SetTexture(Tex(tex)); begun = true; }
            // Glows dim from birth; other shapes stay at full strength for half their life, then
            // fade, so progress 0.75 gives 0.5.
            float fade = shape == ParticleShape.Glow ? 1f - p.Progress : MathX.Clamp01((1f - p.Progress) * 2f);
            float rot = (p.Rotation + p.Age * 30f) * MathX.Deg2Rad, c = MathF.Cos(rot), s = MathF.Sin(rot);
            float h = p.Size * 0.5f;
            var ru = (right * c + up * s) * h;
            var rv = (up * c - right * s) * h;
            Quad(p.Position, ru, rv, ToColor32(p.Color, p.Color.A * fade));
        }
        if (begun) Rlgl.SetTexture(0);
    }

    void DrawStreaks(ReadOnlySpan<Particle> ps, Vector3 eye)
    {
        bool begun = false;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            if (p.Shape != ParticleShape.Streak) continue;
            if (!begun) { Rlgl.SetTexture(Tex(EffectTextures.Kind.Glow)); begun = true; }
            float speed = p.Velocity.Length();
            var axis = speed > 1e-4f ? p.Velocity / speed : Vector3.UnitY;
            // The tail trails behind the particle and grows with speed: 40 units per second gives
            // a length of 1. Slow ones are never shorter than their size.
            float len = MathF.Max(p.Size, speed * 0.025f);
            Segment(p.Position - axis * len, p.Position, p.Size, eye, ToColor32(p.Color, 1f - p.Progress));
        }
        if (begun) Rlgl.SetTexture(0);
    }

    void DrawTracers(ReadOnlySpan<Tracer> ts, Vector3 eye)
    {
        if (ts.Length == 0) return;
        Rlgl.SetTexture(Tex(EffectTextures.Kind.Glow));
        for (int i = 0; i < ts.Length; i++)
        {
            ref readonly var t = ref ts[i];
            // The streak runs from the muzzle towards the hit as the tracer ages.
            float k = t.Life > 0f ? t.Age / t.Life : 1f;
            // At half life the start has moved 30% of the way and alpha is down to 75%; at the end
            // these are 60% and 50%. A tracer with no lifetime counts as finished.
            var from = Vector3.Lerp(t.From, t.To, k * 0.6f);
            Segment(from, t.To, t.Width, eye, ToColor32(t.Color, t.Color.A * (1f - k * 0.5f)));
        }
        Rlgl.SetTexture(0);
    }

    static void Segment(Vector3 a, Vector3 b, float width, Vector3 eye, Color32 color)
    {
        var axis = b - a;
        var side = Vector3.Cross(axis, eye - (a + b) * 0.5f);
        float l = side.Length();
        // The cross product vanishes when the segment has no length or points straight at the eye;
        // there is then no side to widen towards, and dividing by l would fail.
        if (l < 1e-6f) return;
        side *= width * 0.5f / l;
        // Makes room for all four vertices, flushing if needed; this has to happen before Begin so
        // the quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X - side.X, a.Y - side.Y, a.Z - side.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X + side.X, a.Y + side.Y, a.Z + side.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X + side.X, b.Y + side.Y, b.Z + side.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X - side.X, b.Y - side.Y, b.Z - side.Z);
        Rlgl.End();
    }

    static void Quad(Vector3 c, Vector3 u, Vector3 v, Color32 color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // u and v are half extents, so the quad spans twice each. The corners run round the edge
        // in order, with the texture's top row on the +v side.
        var p0 = c - u - v; var p1 = c + u - v; var p2 = c + u + v; var p3 = c - u + v;
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
    }

    static Color32 ToColor32(Color c, float alpha)
    {
        var k = (Color32)new Color(c.R, c.G, c.B, MathX.Clamp01(alpha));
        return k;
    }

    public void Dispose()
    {
        // Kinds never drawn have no texture to unload. The ids stay in the array, so nothing may
        // be drawn with this object afterwards.
        foreach (var t in _tex) if (t.Id != 0) Raylib.UnloadTexture(t);
    }
}
