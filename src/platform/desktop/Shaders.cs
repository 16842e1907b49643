/*
 * Supplies shader text only; compiling it and setting the uniforms is left to the code that uses
 * these strings. One surface template holds the lighting and fog, and three texture-sampling
 * snippets are spliced into it to give variants that differ only in how they read the pattern.
 * Vertex and fragment stages are linked by matching names, so an output renamed in a vertex source
 * must be renamed in the fragment sources that read it. The sky pair passes nothing between stages
 * and works from the pixel position.
 */
namespace Zolta.Desktop;

/// <summary>GLSL 330 sources: the lit surface shader and the sky gradient.</summary>
static class Shaders
{
    /// <summary>
    /// World position and normal feed lighting and fog, while the pattern pair stays in object
    /// space, so moving or turning an object does not slide its texture. With patternScale.x 4, a
    /// vertex at x 0.5 gets pattern x 2, and a tiling of 0.5 makes that texture coordinate 1. The
    /// normal is multiplied with w 0 so that translation cannot affect it.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Object scale, so patterns keep their size on scaled pieces and stay put on moving ones.
        uniform vec3 patternScale;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec3 fragPatternPos;
        out vec3 fragPatternNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPatternPos = vertexPosition * patternScale;
            fragPatternNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// PATTERN must be replaced by statements that declare vec4 tex, and their other names share
    /// main's scope, so they must not clash with base, color, dist or fog. sunDir points the way
    /// the light travels, hence the negation, and back faces flip their normal so both sides light
    /// correctly. Emission is added before fog, so glowing surfaces fade with distance too. Linear
    /// fog from 10 to 50 gives 0.5 at distance 30; squared fog with density 0.02 gives about 0.63
    /// at 50. The 0.001 floor avoids dividing by zero when start equals end.
    /// </summary>
    const string SurfaceFragmentTemplate = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec3 fragPatternPos;
        in vec3 fragPatternNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // mode (0 off, 1 linear, 2 exp²), start, end, density
        uniform vec3 viewPos;
        uniform float tiling;
        uniform vec3 emission;
        uniform float edgeLight;
        uniform int unlit;
        out vec4 finalColor;

        void main()
        {
            PATTERN
            vec4 base = tex * colDiffuse * fragColor;

            vec3 color;
            if (unlit == 1) color = base.rgb;
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -sunDir), 0.0);
                vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(viewPos - fragWorldPos);
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                float rim = edge * edge * edge * 0.12;
                color = base.rgb * (ambientColor * hemi * 1.6 + sunColor * ndl) + rim * skyColor
                    + (edge * edge * edge * edgeLight * (1.0 - n.y * n.y)) * (skyColor + sunColor) * 0.5;
            }
            color += emission;

            float dist = length(fragWorldPos - viewPos);
            float fog = 0.0;
            if (fogParams.x > 0.5 && fogParams.x < 1.5) fog = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            else if (fogParams.x > 1.5) { float d = fogParams.w * dist; fog = 1.0 - exp(-d * d); }
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, base.a);
        }
        """;

    // Tri-planar pattern in the object's own (scaled) space: no UVs needed on merged geometry.
    const string TriPlanar = """
        vec3 w = abs(normalize(fragPatternNormal));
            w = pow(w, vec3(4.0));
            w /= (w.x + w.y + w.z + 1e-5);
            vec3 p = fragPatternPos * tiling;
            vec4 tex = texture(texture0, p.zy) * w.x + texture(texture0, p.xz) * w.y + texture(texture0, p.xy) * w.z;
        """;

    // The same pattern from the face's main axis only: one texture read instead of three. Flat faces look the
    // same; only the blend where a curved surface turns between axes is lost, which a small object never shows.
    const string MainAxis = """
        vec3 an = abs(fragPatternNormal);
            vec3 p = fragPatternPos * tiling;
            vec2 uv = (an.x >= an.y && an.x >= an.z) ? p.zy : (an.y >= an.z ? p.xz : p.xy);
            vec4 tex = texture(texture0, uv);
        """;

    // The same blend, reading an axis only where its weight counts: flat faces (most of a level) take one read.
    // The weight is constant over a flat triangle, so the reads that happen keep their screen derivatives.
    const string TriPlanarSkipping = """
        vec3 w = abs(normalize(fragPatternNormal));
            w = pow(w, vec3(4.0));
            w /= (w.x + w.y + w.z + 1e-5);
            vec3 p = fragPatternPos * tiling;
            vec4 tex = vec4(0.0);
            float used = 0.0;
            if (w.x > 0.01) { tex += texture(texture0, p.zy) * w.x; used += w.x; }
            if (w.y > 0.01) { tex += texture(texture0, p.xz) * w.y; used += w.y; }
            if (w.z > 0.01) { tex += texture(texture0, p.xy) * w.z; used += w.z; }
            tex /= max(used, 1e-5);
        """;

    /// <summary>
    /// Replace is case-sensitive, so names such as fragPatternPos are left alone. A normal of (0.6,
    /// 0.8, 0) gets weights of about 0.24, 0.76 and 0, so two reads happen. Dividing by used makes
    /// up for skipped axes: with weights 0.995 and 0.005 only the first is read, and without the
    /// division the surface would come out slightly dark.
    /// </summary>
    public static readonly string SurfaceFragment = SurfaceFragmentTemplate.Replace("PATTERN", TriPlanarSkipping);
    /// <summary>Bench comparison: the blend reading all three axes everywhere.</summary>
    public static readonly string SurfaceFragmentAllAxes = SurfaceFragmentTemplate.Replace("PATTERN", TriPlanar);
    /// <summary>The cheaper path for objects small on screen.</summary>
    public static readonly string SurfaceFragmentSimple = SurfaceFragmentTemplate.Replace("PATTERN", MainAxis);

    /// <summary>Bench probe: the surface's plain colour.</summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4((colDiffuse * fragColor).rgb, 1.0); }
        """;

    /// <summary>
    /// Writing w as z makes the depth exactly 1 after the perspective divide, so against a depth
    /// buffer cleared to 1 the test must accept equal values or no sky appears.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // On the far plane (depth 1): drawn after the opaque world, it fills only what nothing covers.
        void main() { vec4 p = mvp * vec4(vertexPosition, 1.0); gl_Position = vec4(p.xy, p.w, p.w); }
        """;

    /// <summary>
    /// gl_FragCoord counts pixels of the target being drawn into, so viewport must be in that
    /// target's pixels, not the window's, when the scene is scaled. In an 800-wide viewport at x 0,
    /// pixel 600 gives ndc.x 0.5. Since dir has unit length, h is the sine of the elevation: both
    /// gradients meet at skyHorizon when h is 0, and skyGround is reached at h -1/6, about 10
    /// degrees down. Power 900 makes the tight sun disc, falling to about 0.03 at 5 degrees off,
    /// while power 12 is still about 0.96 there and forms the wide glow.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;      // x, y (from the bottom), width, height in pixels
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;       // tan(fov/2) × aspect, tan(fov/2)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float h = dir.y;
            vec3 color = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            color += sunColor * (pow(s, 900.0) * 1.5 + pow(s, 12.0) * 0.18);
            finalColor = vec4(color, 1.0);
        }
        """;
}
