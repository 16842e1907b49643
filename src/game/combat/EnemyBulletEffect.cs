using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The visible part of a soldier's shot: a tracer from where it was spawned along its forward axis to the
/// first thing in the way. It goes back to its pool (switches itself off) after <see cref="lifeTime"/>.
/// </summary>
public class EnemyBulletEffect : Component
{
    public float range = 100f;
    public float lifeTime = 0.1f;
    [NoCopy] float _offAt;

    public override void OnEnable()
    {
        var from = Transform.Position;
        var dir = Transform.Forward;
        var to = Physics.Raycast(from, dir, out var hit, range) ? hit.Point : from + dir * range;
        Effects.Tracer(from, to);
        _offAt = Time.GameTime + lifeTime;
    }

    public override void Update()
    {
        if (Time.GameTime >= _offAt) SceneObject.SetActive(false);
    }
}
