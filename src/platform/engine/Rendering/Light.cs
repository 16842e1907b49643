using System.Numerics;

namespace Zolta.Engine;

/// <summary>The sun: a directional light shining along this object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    /// <summary>The direction the light travels (unit).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light of the running scene, or null.</summary>
    public static Light Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var w = rt.FindSystem<RenderWorld>();
            if (w == null) return null;
            var list = w.Lights;
            for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    public override void OnEnable() => RenderWorld.For(SceneObject.Runtime).Add(this);
    public override void OnDisable() => RenderWorld.For(SceneObject.Runtime).Remove(this);
}
