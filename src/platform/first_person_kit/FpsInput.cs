/*
 * Holds plain public fields and no logic, so a reader sees exactly what was last written. Nothing
 * here resets a flag after a frame: whoever fills the record must also clear it, or a press stays
 * true for later reads. All fields start at false or zero except deadzone.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The input request record the kit reads every frame; apart from the smooth look it is the kit's only
/// input. The game's input bridge derives from it and fills it from the on-screen controls.
/// </summary>
public class FpsInput : Component
{
    public bool fireHold;
    public bool firePress;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold;
    public bool jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool zoomHold;
    public bool zoomPress;
    public bool leanLeftHold;
    public bool leanRightHold;
    public bool useHold;
    public bool usePress;
    /// <summary>
    /// Separate from useHold and usePress; the three are not derived from each other, so the writer
    /// keeps them consistent.
    /// </summary>
    public bool usePressUp;
    public bool toggleCameraHold;
    public bool toggleCameraDown;
    public bool grenadeHold;
    public bool deadzonePress;
    public bool meleePress;
    public bool flashlightPress;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool moveHold;
    public bool movePress;
    public bool throwHold;
    public bool helpPress;
    public bool menuPress;
    public bool pausePress;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectGrenPress;
    /// <summary>
    /// Independent flags: several can be true at once, and no order between them is set here.
    /// </summary>
    public bool selectWeap1Press;
    public bool selectWeap2Press;
    public bool selectWeap3Press;
    public bool selectWeap4Press;
    public bool selectWeap5Press;
    public bool selectWeap6Press;
    public bool selectWeap7Press;
    public bool selectWeap8Press;
    public bool selectWeap9Press;
    public bool selectWeap0Press;
    public float mouseWheel;
    public bool leftHold;
    public bool rightHold;
    public bool forwardHold;
    public bool backHold;
    public float moveXButton;
    public float moveYButton;
    /// <summary>
    /// Only stored: the record does not apply it to the axis values below.
    /// </summary>
    public float deadzone = 0.25f;
    /// <summary>
    /// Not linked to moveX and moveY, nor lookInput to lookX and lookY; writing one form leaves the
    /// other unchanged.
    /// </summary>
    public Vector2 moveInput;
    public Vector2 lookInput;
    public float moveX;
    public float moveY;
    public float lookX;
    public float lookY;
    public bool xboxDpadLeftHold;
    public bool xboxDpadRightHold;
    public bool xboxDpadUpHold;
    public bool xboxDpadDownHold;
    public bool xboxDpadLeftPress;
    public bool xboxDpadRightPress;
    public bool xboxDpadUpPress;
    public bool xboxDpadDownPress;
    public bool xbdpLstate;
    public bool xbdpRstate;
    public bool xbdpUstate;
    public bool xbdpDstate;
}
