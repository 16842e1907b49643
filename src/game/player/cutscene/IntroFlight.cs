using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The 40-second flight in: the helicopter crosses the country towards the drop zone while the view cuts
/// between a chase camera behind it and a camera on the ground that watches it pass.
/// </summary>
public sealed class IntroFlight : Component
{
    public Vector3 from;
    public Vector3 to;
    public float seconds = CutSceneController.IntroSeconds;
    public Camera chaseCamera;
    public Camera groundCamera;

    float _time;

    // Which camera shows when: the ground camera at the start and again a little before the drop zone.
    static bool GroundShot(float t) => t < 9f || (t >= 22f && t < 30f);

    public override void Start() => Apply(0f);

    public override void Update()
    {
        _time += Time.DeltaTime;
        Apply(_time);
    }

    void Apply(float time)
    {
        float t = MathX.Clamp01(time / seconds);
        var dir = to - from;
        var flat = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z));
        var side = Vector3.Cross(flat, Vector3.UnitY);
        float sway = MathF.Sin(time * 0.35f) * 18f;
        var pos = Vector3.Lerp(from, to, t) + side * sway + new Vector3(0f, MathF.Sin(time * 0.6f) * 2f, 0f);
        float bank = -MathF.Cos(time * 0.35f) * 10f;
        Transform.Position = pos;
        Transform.Rotation = MathX.LookRotation(flat, Vector3.UnitY) * MathX.Euler(-7f, 0f, bank);

        bool ground = GroundShot(time);
        if (chaseCamera != null)
        {
            chaseCamera.Enabled = !ground;
            chaseCamera.Transform.Position = pos - flat * 22f + new Vector3(0f, 7f, 0f) + side * 4f;
            chaseCamera.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(pos + flat * 10f - chaseCamera.Transform.Position), Vector3.UnitY);
        }
        if (groundCamera != null)
        {
            groundCamera.Enabled = ground;
            // Two set-ups: far ahead of the flight path at first, then beside its last stretch.
            var at = time < 15f ? Vector3.Lerp(from, to, 0.3f) + side * 40f : Vector3.Lerp(from, to, 0.8f) - side * 30f;
            groundCamera.Transform.Position = new Vector3(at.X, to.Y - 12f, at.Z);
            var look = pos - groundCamera.Transform.Position;
            groundCamera.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        }
    }
}
