using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Carries the free-falling body (the flyer's first child) down and away from the helicopter once it is
/// shown: fast at first, then slower, and never further than <see cref="maxDrop"/>, since nothing hurries
/// the player to open the parachute.
/// </summary>
public sealed class FreeFallDrift : Component
{
    public SceneObject faller;
    public float startSpeed = 9.8f;
    public float settleSeconds = 1.4f;
    public float minSpeed = 1.2f;
    public float maxDrop = 22f;

    [NoCopy] float _t, _dropped;
    [NoCopy] Quaternion _rest;
    [NoCopy] bool _started;

    public float Dropped => _dropped;

    public override void Update()
    {
        if (!faller.IsAlive() || !faller.ActiveInHierarchy) return;
        if (!_started) { _started = true; _rest = faller.Transform.LocalRotation; }
        float dt = Time.DeltaTime;
        _t += dt;
        float speed = MathF.Max(minSpeed, startSpeed * MathF.Exp(-_t / settleSeconds));
        float step = MathF.Min(speed * dt, maxDrop - _dropped);
        if (step > 0f)
        {
            _dropped += step;
            Transform.LocalPosition -= new Vector3(0f, step, 0f);
        }
        // The air buffets the body a little.
        faller.Transform.LocalRotation = _rest * MathX.Euler(3f * MathF.Sin(_t * 2.3f), 0f, 5f * MathF.Sin(_t * 1.7f));
    }
}
