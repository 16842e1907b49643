using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// The slow-motion bullet camera: a visible bullet pushed toward the target while time runs slow and an
/// animated camera follows it. When its look-ahead ray meets an enemy body part the enemy is hit, the
/// camera lets go and watches the impact, and time runs at the after-hit scale until the camera's
/// animation calls <see cref="finalize"/>.
/// </summary>
public class RealisticBulletEffect : Component
{
    public SceneObject bulletModel;
    public SceneObject animatedCamera;
    public Transform dummyPosition;
    public ConstantForce bulletRigidbody;
    public float totalDistance;
    public float coveredDistance;
    public float timeScale = 0.1f;
    public float hittimeScale = 0.05f;
    public bool BulletEffect;
    public Vector3 myDirection;
    public Vector3 startpos;
    public RaycastHit rayCastHit;
    public float scale = 1f;
    public bool canSpeedUp;

    public const float LookAhead = 5f;
    public const float HitDamage = 200f;
    public const float ShrunkScale = 0.2f;
    /// <summary>A flight that got this far past its target met nothing and ends.</summary>
    public const float Overshoot = 5f;
    static readonly int NpcLayer = GameLayers.NPCs;

    public override void Start()
    {
        if (!bulletModel.IsAlive()) return;
        bulletRigidbody = bulletModel.GetComponent<ConstantForce>();
        bulletModel.SetActive(false);
    }

    public void MakeAction(Vector3 muzzlePosition, Vector3 direction, float _distance, Vector3 hitPoint)
    {
        startpos = muzzlePosition;
        var t = bulletModel.Transform;
        t.Position = muzzlePosition;
        myDirection = direction;
        if (direction.LengthSquared() > 1e-12f) t.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        bulletModel.SetActive(true);
        // The push runs along the bullet's own forward axis, as strong as the distance to cover, so every
        // flight takes the same time from rest.
        if (bulletRigidbody.IsAlive()) bulletRigidbody.RelativeForce = MathX.Forward * _distance;
        totalDistance = _distance;
        Time.TimeScale = timeScale;
        BulletEffect = true;
        if (dummyPosition.IsAlive()) dummyPosition.Position = hitPoint;
    }

    public void SpeedUPBoy(float withTimeScale)
    {
        timeScale = withTimeScale;
        canSpeedUp = true;
    }

    public void Endup()
    {
        if (bulletModel.IsAlive()) bulletModel.SetActive(false);
    }

    public void finalize()
    {
        NormalTime();
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.CheckGameStatus();
        else Log.Error("RealisticBulletEffect.finalize: no GameManager in the scene");
    }

    static void NormalTime()
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
    }

    public override void FixedUpdate()
    {
        if (!BulletEffect || !bulletModel.IsAlive()) return;
        var bullet = bulletModel.Transform;
        var dir = myDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(myDirection) : bullet.Forward;

        if (Physics.Raycast(bullet.Position, dir, out rayCastHit, LookAhead) && IsEnemyPart(rayCastHit.Collider))
        {
            var receiver = rayCastHit.Collider.SceneObject.GetComponent<Damage>();
            if (receiver != null) receiver.ApplyDamage(HitDamage, myDirection);
            else Log.Error($"RealisticBulletEffect: '{rayCastHit.Collider.Name}' is an enemy part without a hit receiver");
            var impacts = SceneObject.FindFirst<ImpactEffects>();
            if (impacts.IsAlive()) impacts.PlayImpact(rayCastHit.Collider, rayCastHit.Point, false, false, rayCastHit.Normal);
            if (animatedCamera.IsAlive())
            {
                if (dummyPosition.IsAlive()) animatedCamera.Transform.LookAt(dummyPosition.Position);
                animatedCamera.Transform.SetParent(null, true);
                var anim = animatedCamera.GetComponent<Animator>();
                if (anim != null) anim.Enabled = false;
            }
            bulletModel.SetActive(false);
            Time.TimeScale = hittimeScale;
            Time.FixedDeltaTime = hittimeScale * 0.02f;
            BulletEffect = false;
            return;
        }

        if (canSpeedUp && bullet.ChildCount > 0)
        {
            var mesh = bullet.GetChild(0);
            if (mesh.LocalScale.X != ShrunkScale)
            {
                scale = MathX.Lerp(scale, ShrunkScale, MathX.Clamp01(Time.TimeScale / 5f));
                mesh.LocalScale = new Vector3(scale, scale, scale);
            }
        }

        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = Time.TimeScale * 0.02f;
        coveredDistance = Vector3.Distance(startpos, bullet.Position);
        if (coveredDistance > totalDistance + Overshoot)
        {
            // A miss has no impact for the camera to watch, so nothing else will bring normal time back.
            bulletModel.SetActive(false);
            BulletEffect = false;
            NormalTime();
            var gm = GameManager.instance;
            if (gm.IsAlive()) gm.CheckGameStatus();
        }
    }

    static bool IsEnemyPart(Collider c)
    {
        var o = c.SceneObject;
        return o.Tag == "Head" || o.Tag == "Body" || o.Layer == NpcLayer;
    }
}
