using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// The bullet-camera assist (the player's option, off by default): on a sniper level, the shot that would
/// take the last target is handed to <see cref="RealisticBulletEffect"/>, whose camera follows the bullet
/// in slow motion to the hit. The camera holds on the impact for a moment, then the effect's end steps run
/// (as the camera's animation would call them) and play goes back to the player's camera.
/// </summary>
public sealed class BulletCameraAssist : Component
{
    public RealisticBulletEffect effect;
    public PlayerWeapons weapons;
    public Camera playerCamera;
    public Camera bulletCamera;
    /// <summary>Real seconds the camera watches the impact before normal time comes back.</summary>
    public float holdAfterHit = 1.2f;
    public Vector3 chaseOffset = new(0.5f, 0.3f, -1.8f);

    [NoCopy] bool _flying, _hit;
    [NoCopy] float _endAt;

    public bool Flying => _flying;

    public override void Start()
    {
        if (weapons.IsAlive()) weapons.shotTakeover = TakeOver;
        if (bulletCamera.IsAlive()) bulletCamera.SceneObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (weapons.IsAlive() && weapons.shotTakeover == TakeOver) weapons.shotTakeover = null;
    }

    /// <summary>True when this hit is the last target's and the bullet camera takes the shot.</summary>
    public bool TakeOver(RaycastHit hit, Vector3 dir, Vector3 muzzle)
    {
        if (_flying || !GameSettings.BulletCamera || !effect.IsAlive() || !bulletCamera.IsAlive()) return false;
        var gm = GameManager.instance;
        if (!gm.IsAlive() || gm.currentLevel == null || !gm.currentLevel.isSniperLevel || gm.totalTarget != 1 || gm.gameState != GameState.Gameplay)
            return false;
        var col = hit.Collider;
        if (!col.IsAlive() || col.SceneObject.Layer != GameLayers.NPCs || col.SceneObject.GetComponent<Damage>() == null) return false;
        var soldier = col.GetComponentInParent<TerroristAI>();
        if (soldier == null || soldier.isDead) return false;

        _flying = true;
        _hit = false;
        bulletCamera.SceneObject.SetActive(true);
        if (playerCamera.IsAlive()) playerCamera.Enabled = false;
        effect.MakeAction(muzzle, dir, MathF.Max(1f, hit.Distance), hit.Point);
        Follow();
        Log.Debug("Bullet camera: the last target's shot");
        return true;
    }

    public override void LateUpdate()
    {
        if (!_flying) return;
        if (effect.BulletEffect)
        {
            Follow();
            return;
        }
        if (!_hit)
        {
            _hit = true;
            _endAt = Time.RealTimeSinceStartup + holdAfterHit;
        }
        if (Time.RealTimeSinceStartup < _endAt) return;
        _flying = false;
        effect.Endup();
        effect.finalize();
        bulletCamera.SceneObject.SetActive(false);
        if (playerCamera.IsAlive()) playerCamera.Enabled = true;
    }

    void Follow()
    {
        if (!effect.bulletModel.IsAlive()) return;
        var b = effect.bulletModel.Transform;
        var at = b.Position + b.Right * chaseOffset.X + b.Up * chaseOffset.Y + b.Forward * chaseOffset.Z;
        var cam = bulletCamera.Transform;
        cam.Position = at;
        cam.LookAt(b.Position + b.Forward * 2f);
    }

    /// <summary>The bullet, its chase camera and the effect, for the gameplay scene.</summary>
    public static BulletCameraAssist Build(PlayerWeapons weapons, Camera playerCamera)
    {
        var root = new SceneObject("BulletCamera");
        var bullet = new SceneObject("Bullet", root.Transform);
        var body = bullet.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        bullet.AddComponent<ConstantForce>();
        Models.Block("Mesh", bullet.Transform, Vector3.Zero, new Vector3(0.05f, 0.05f, 0.22f), Materials.Get("Metal"));

        var camObj = new SceneObject("Bullet Chase Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Depth = 10f;
        cam.NearClip = 0.05f;
        var target = new SceneObject("Bullet Target", root.Transform);

        var effect = root.AddComponent<RealisticBulletEffect>();
        effect.bulletModel = bullet;
        effect.animatedCamera = camObj;
        effect.dummyPosition = target.Transform;
        effect.timeScale = 0.6f;
        effect.hittimeScale = 0.2f;

        var assist = root.AddComponent<BulletCameraAssist>();
        assist.effect = effect;
        assist.weapons = weapons;
        assist.playerCamera = playerCamera;
        assist.bulletCamera = cam;
        return assist;
    }
}
