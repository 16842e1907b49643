/*
 * Drives the demo scene's looping effects: Start places the lasting marks once, and Update runs
 * two countdown timers.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Keeps the demo scene's smoke rising, its guard firing and a few bullet marks on the walls.</summary>
public sealed class DemoEffects : Component
{
    float _smoke, _shot;

    public override void Start()
    {
        // Two columns' worth of three heights: i % 3 repeats 1.1, 1.35 and 1.6 while z moves on
        // 0.3 per mark.
        for (int i = 0; i < 6; i++) Decals.Add(new Vector3(10f - 0.18f, 1.1f + (i % 3) * 0.25f, -1f + i * 0.3f), new Vector3(-1, 0, 0), DecalKind.BulletHole);
        Decals.Add(new Vector3(-3f, 0.02f, 8.5f), Vector3.UnitY, DecalKind.Scorch);
    }

    public override void Update()
    {
        // Both timers start at zero, so smoke and a shot appear on the first update.
        _smoke -= Time.DeltaTime;
        if (_smoke <= 0f) { _smoke = 0.25f; Effects.Smoke(new Vector3(-6f, 0.3f, -16f)); }
        _shot -= Time.DeltaTime;
        if (_shot <= 0f)
        {
            _shot = 0.12f;
            var muzzle = new Vector3(5.1f, 1.5f, -0.9f);
            var target = new Vector3(-2f, 1.2f, 10f);
            Effects.MuzzleFlash(muzzle, target - muzzle);
            Effects.Tracer(muzzle, target);
            Effects.Impact(new Vector3(9.8f, 1.2f, 0.5f), new Vector3(-1, 0, 0), ImpactKind.Sparks);
        }
    }
}
