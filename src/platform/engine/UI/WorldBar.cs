using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A small bar that floats above something in the world (enemy health). The host projects
/// <see cref="WorldPosition"/> with the active camera and draws the bar centred there, under the
/// screen UI; it skips bars behind the camera or beyond <see cref="MaxDistance"/>.
/// </summary>
public sealed class WorldBar : Component
{
    /// <summary>What the bar follows; this object when left empty.</summary>
    public Transform Target;
    public Vector3 Offset = new(0f, 2.2f, 0f);
    /// <summary>Size in pixels of a 720-pixel-high window; scaled with the window height.</summary>
    public Vector2 Size = new(80f, 8f);
    public Color FillColor = new(0.85f, 0.1f, 0.1f);
    public Color BackColor = new(0f, 0f, 0f, 0.6f);
    public bool Visible = true;
    public bool HideWhenFull;
    public float MaxDistance = 60f;

    float _fill = 1f;

    /// <summary>0..1 (clamped).</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Vector3 WorldPosition
    {
        get
        {
            var t = Target.IsAlive() ? Target : Transform;
            return t.Position + Offset;
        }
    }

    public bool ShouldDraw => Visible && !(HideWhenFull && _fill >= 1f);

    public override void OnEnable() => UISystem.For(SceneObject.Runtime).Register(this);
    public override void OnDisable() => UISystem.For(SceneObject.Runtime).Unregister(this);
}
