using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A perspective view along this object's forward (-Z) axis. Several cameras draw in order of
/// <see cref="Depth"/>, a higher depth on top. Screen points are pixels with the origin at the top-left
/// and y growing downwards, like touches.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Draw the sky gradient instead of clearing to <see cref="ClearColor"/>.</summary>
    public bool Sky = true;
    /// <summary>Clear nothing: draw over the cameras below (a weapon camera on top of the world).</summary>
    public bool ClearDepthOnly;
    public float Depth;
    /// <summary>Part of the window this camera draws into, in 0..1 of the window, origin top-left.</summary>
    public Rect ViewportRect = new(0f, 0f, 1f, 1f);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask = ~0;

    public override void OnEnable() => RenderWorld.For(SceneObject.Runtime).Add(this);
    public override void OnDisable() => RenderWorld.For(SceneObject.Runtime).Remove(this);

    /// <summary>
    /// The camera the game looks through: among enabled cameras the highest depth tagged "MainCamera",
    /// else the highest depth of any.
    /// </summary>
    public static Camera Main
    {
        get
        {
            var rt = Runtime.Current;
            var w = rt?.FindSystem<RenderWorld>();
            if (w == null) return null;
            Camera tagged = null, any = null;
            var list = w.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (any == null || c.Depth > any.Depth) any = c;
                if (c.CompareTag(MainCameraTag) && (tagged == null || c.Depth > tagged.Depth)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>The viewport in window pixels (top-left origin).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            var v = ViewportRect;
            float x0 = MathX.Clamp01(v.X) * w, y0 = MathX.Clamp01(v.Y) * h;
            float x1 = MathX.Clamp01(v.X + v.Width) * w, y1 = MathX.Clamp01(v.Y + v.Height) * h;
            return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f && r.Width > 0f ? r.Width / r.Height : 16f / 9f;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float fov = MathX.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad;
            float near = MathF.Max(NearClip, 1e-4f);
            float far = MathF.Max(FarClip, near + 1e-3f);
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, Aspect, near, far);
        }
    }

    /// <summary>
    /// Window pixel position of a world point (top-left origin); z is the distance in front of the camera
    /// along its forward axis, negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var r = PixelRect;
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(r.Center.X, r.Center.Y, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ny * 0.5f) * r.Height, depth);
    }

    /// <summary>The ray from the camera through a window pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? 1f - (screen.Y - r.Y) / r.Height * 2f : 0f;
        float tanHalf = MathF.Tan(MathX.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var t = Transform;
        var dir = t.Forward + t.Right * (nx * tanHalf * Aspect) + t.Up * (ny * tanHalf);
        return new Ray(t.Position + dir * NearClip, dir);
    }

    /// <summary>Same as <see cref="ScreenPointToRay"/> for the centre of the viewport (the crosshair).</summary>
    public Ray CenterRay() => ScreenPointToRay(PixelRect.Center);

    /// <summary>The six planes of the view volume, for culling (normals point inwards).</summary>
    public Frustum GetFrustum() => Frustum.FromMatrix(ViewMatrix * ProjectionMatrix);
}
