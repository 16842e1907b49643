using System.Numerics;
using Zolta.Engine;

namespace Zolta.TouchControls;

/// <summary>
/// Arrows at the screen edge pointing toward registered targets that are off screen, and a small marker
/// over those on screen. Kind 0 is an enemy (red), kind 1 a pickup (yellow). Targets that are destroyed
/// drop out by themselves. Draws on its own canvas under the touch controls.
/// </summary>
public sealed class OffScreenIndicator : Component
{
    public const int Enemy = 0, Pickup = 1;

    public Color EnemyColor = new(0.95f, 0.18f, 0.14f, 0.95f);
    public Color PickupColor = new(1f, 0.84f, 0.1f, 0.95f);
    /// <summary>Distance of the arrows from the window edge, reference pixels.</summary>
    public float EdgeMargin = 40f;
    public float ArrowSize = 40f;
    public float MarkerSize = 22f;
    public bool ShowOnScreenMarkers = true;
    /// <summary>Pickups get round marks instead of the pointed enemy ones, so colour is not the only difference.</summary>
    public bool ShapeByKind;
    /// <summary>Markers sit this far above the target's origin (over a soldier's head).</summary>
    public Vector3 TargetOffset = new(0f, 2.1f, 0f);
    /// <summary>Targets farther than this from the camera are not shown; 0 shows all.</summary>
    public float MaxDistance;
    public int CanvasSortOrder = 5;

    struct Target
    {
        public Transform Transform;
        public int Kind;
    }

    [NoCopy] List<Target> _targets = new();
    [NoCopy] List<UIImage> _pool = new();
    [NoCopy] Canvas _canvas;

    public int Count => _targets.Count;

    public void Register(Transform target, int kind)
    {
        if (!target.IsAlive()) return;
        _targets ??= new List<Target>();
        for (int i = 0; i < _targets.Count; i++)
        {
            if (!ReferenceEquals(_targets[i].Transform, target)) continue;
            _targets[i] = new Target { Transform = target, Kind = kind };
            return;
        }
        _targets.Add(new Target { Transform = target, Kind = kind });
    }

    public void Unregister(Transform target)
    {
        if (_targets == null) return;
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_targets[i].Transform, target)) _targets.RemoveAt(i);
    }

    /// <summary>The <paramref name="i"/>-th target shown (marker or edge arrow), or null once it is gone.</summary>
    public Transform TargetAt(int i, out int kind)
    {
        kind = -1;
        if (_targets == null || i < 0 || i >= _targets.Count) return null;
        var t = _targets[i];
        if (!t.Transform.IsAlive() || !t.Transform.SceneObject.ActiveInHierarchy) return null;
        kind = t.Kind;
        return t.Transform;
    }

    public bool IsRegistered(Transform target)
    {
        if (_targets == null || target == null) return false;
        for (int i = 0; i < _targets.Count; i++)
            if (ReferenceEquals(_targets[i].Transform, target)) return target.IsAlive();
        return false;
    }

    /// <summary>The kind a target was registered with, or -1.</summary>
    public int KindOf(Transform target)
    {
        if (_targets == null) return -1;
        for (int i = 0; i < _targets.Count; i++)
            if (ReferenceEquals(_targets[i].Transform, target)) return _targets[i].Kind;
        return -1;
    }

    public override void Awake() => EnsureCanvas();

    void EnsureCanvas()
    {
        if (_canvas.IsAlive()) return;
        var o = new SceneObject("OffScreenIndicators", Transform);
        _canvas = o.AddComponent<Canvas>();
        _canvas.SortOrder = CanvasSortOrder;
        _pool ??= new List<UIImage>();
        _pool.Clear();
    }

    UIImage Marker(int i)
    {
        while (_pool.Count <= i)
        {
            var o = new SceneObject("Marker", _canvas.Transform);
            o.AddComponent<UIRect>().SetAnchored(Vector2.Zero, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), new Vector2(0.5f, 0.5f));
            var img = o.AddComponent<UIImage>();
            img.RaycastTarget = false;
            _pool.Add(img);
        }
        return _pool[i];
    }

    public override void OnDisable()
    {
        for (int i = 0; i < _pool.Count; i++)
            if (_pool[i].IsAlive()) _pool[i].SceneObject.SetActive(false);
    }

    public override void LateUpdate()
    {
        EnsureCanvas();
        _targets.RemoveAll(DeadTarget);
        var cam = Camera.Main;
        int used = 0;
        if (cam != null)
        {
            float k = _canvas.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;
            var view = cam.PixelRect;
            for (int i = 0; i < _targets.Count; i++)
            {
                var t = _targets[i];
                if (!t.Transform.SceneObject.ActiveInHierarchy) continue;
                var world = t.Transform.Position + TargetOffset;
                var p = cam.WorldToScreenPoint(world);
                if (p.Z <= 0.05f)
                {
                    // Beside or behind the camera the projection says little: aim by the camera's own axes.
                    var to = world - cam.Transform.Position;
                    var dir = new Vector2(Vector3.Dot(to, cam.Transform.Right), -Vector3.Dot(to, cam.Transform.Up));
                    if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, 1f);
                    var far = view.Center + Vector2.Normalize(dir) * (view.Width + view.Height) * 4f;
                    p = new Vector3(far.X, far.Y, 1f);
                }
                if (MaxDistance > 0f && Vector3.Distance(world, cam.Transform.Position) > MaxDistance) continue;
                if (!Place(t.Kind, p, view, k, used)) continue;
                used++;
            }
        }
        for (int i = used; i < _pool.Count; i++)
            if (_pool[i].SceneObject.ActiveSelf) _pool[i].SceneObject.SetActive(false);
    }

    static readonly Predicate<Target> DeadTarget = t => !t.Transform.IsAlive();

    /// <summary>Where a target's marker goes: over it when visible, else on the edge toward it.</summary>
    internal static bool EdgePoint(Vector3 projected, Rect view, float margin, out Vector2 point, out float angleDegrees, out bool onScreen)
    {
        var centre = view.Center;
        var inner = new Rect(view.X + margin, view.Y + margin, MathF.Max(0f, view.Width - 2f * margin), MathF.Max(0f, view.Height - 2f * margin));
        var p = new Vector2(projected.X, projected.Y);
        onScreen = projected.Z > 0f && view.Contains(p);
        if (onScreen)
        {
            point = p;
            angleDegrees = 90f; // pointing down at the target
            return true;
        }
        var d = p - centre;
        // Behind the camera the projection is mirrored.
        if (projected.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        float hx = inner.Width * 0.5f, hy = inner.Height * 0.5f;
        float sx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        float s = MathF.Min(sx, sy);
        point = centre + d * s;
        angleDegrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return true;
    }

    static Sprite _markerSprite, _arrowSprite, _pickupSprite, _pickupArrowSprite;

    bool Place(int kind, Vector3 projected, Rect view, float k, int slot)
    {
        EdgePoint(projected, view, EdgeMargin * k, out var point, out float angle, out bool onScreen);
        if (onScreen && !ShowOnScreenMarkers) return false;
        var img = Marker(slot);
        var o = img.SceneObject;
        if (!o.ActiveSelf) o.SetActive(true);
        var r = o.GetComponent<UIRect>();
        float size = onScreen ? MarkerSize : ArrowSize;
        r.SizeDelta = new Vector2(size, size);
        r.AnchoredPosition = point / k;
        if (ShapeByKind && kind == Pickup)
            img.Sprite = onScreen ? (_pickupSprite ??= Sprite.Named("indicator_pickup")) : (_pickupArrowSprite ??= Sprite.Named("indicator_pickup_arrow"));
        else img.Sprite = onScreen ? (_markerSprite ??= Sprite.Named("indicator_marker")) : (_arrowSprite ??= Sprite.Named("indicator_arrow"));
        img.Rotation = onScreen ? 0f : angle;
        img.Color = kind == Enemy ? EnemyColor : kind == Pickup ? PickupColor : Color.White;
        return true;
    }
}
