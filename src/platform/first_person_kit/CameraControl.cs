using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// On the main camera: the way in to the player's weapons, player and look, and the field of view,
/// which narrows while the current weapon aims or looks through its scope.
/// </summary>
public class CameraControl : Component
{
    public PlayerWeapons playerWeapons;
    public FpsPlayer player;
    public SmoothLook mouseLook;
    public float normalFieldOfView = 65f;
    /// <summary>Degrees of field of view per second while zooming.</summary>
    public float zoomSpeed = 240f;

    [NoCopy] Camera _camera;

    public override void Awake()
    {
        if (player == null) player = GetComponentInParent<FpsPlayer>();
        if (mouseLook == null) mouseLook = GetComponentInParent<SmoothLook>();
        if (playerWeapons == null) playerWeapons = GetComponentInChildren<PlayerWeapons>(true);
        _camera = GetComponent<Camera>();
    }

    public override void LateUpdate()
    {
        if (_camera == null) return;
        float target = normalFieldOfView;
        var w = playerWeapons.IsAlive() ? playerWeapons.CurrentWeaponBehavior : null;
        if (w != null && w.AimBlend > 0f && player.IsAlive() && !player.dead)
            target = MathX.Lerp(normalFieldOfView, w.AimFieldOfView(normalFieldOfView), w.AimBlend);
        // Real time: zooming keeps its pace in bullet time.
        _camera.FieldOfView = MathX.MoveTowards(_camera.FieldOfView, target, zoomSpeed * Time.UnscaledDeltaTime);
    }
}
