using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The helicopter insertion: a 40-second intro flight, a fade to the helicopter hovering at the selected
/// level's drop point, then the player's jump and parachute on the two on-screen buttons.
/// </summary>
public sealed class CutSceneController : Component
{
    public const string HelicopterTag = "helicop";
    public const string FlyerTag = "Flyer";
    public const float IntroSeconds = 40f;

    public SceneObject[] playerPositions = Array.Empty<SceneObject>();
    public SceneObject flyHelicopter;
    public SceneObject parachutePlayer;
    public SceneObject fadeImage;
    public SceneObject helicopterCamera;
    public SceneObject helicopter;
    public SceneObject jumpButton;
    public SceneObject openParachuteBtn;
    public SceneObject camera1;
    public int selectedLevel;

    public const float IntroSeconds = 40f;
    public const float FadeSeconds = 1f;
    public const float JumpSeconds = 0.4f;
    public const float LeaveDoorSeconds = 1f;
    public const string HelicopterTag = "helicop";
    public const string FlyerTag = "Flyer";

    public override void Start()
    {
        selectedLevel = Prefs.GetInt("SelectedLevel");
        StartSequence(Intro());
    }

    IEnumerator Intro()
    {
        yield return Wait.Seconds(IntroSeconds);
        var fade = fadeImage?.GetComponent<Animator>();
        fade?.SetBool("fade", true);
        yield return Wait.Seconds(1f);
        fade?.SetBool("fade", false);
        flyHelicopter.SetActive(true);
        var drop = playerPositions[selectedLevel].Transform;
        SceneObject.Spawn(flyHelicopter, drop.Position, drop.Rotation);
        jumpButton?.SetActive(true);
        RigAnimator()?.SetBool("idle", true);
        helicopterCamera?.SetActive(false);
        helicopter?.SetActive(false);
        camera1?.SetActive(false);
    }

    /// <summary>The animator of the jump on the helicopter's second child, or null once the helicopter is gone.</summary>
    static Animator RigAnimator()
    {
        var heli = SceneObject.FindWithTag(HelicopterTag);
        return heli == null || heli.Transform.ChildCount < 2 ? null : heli.Transform.GetChild(1).SceneObject.GetComponent<Animator>();
    }

    public void jumpNow()
    {
        jumpButton?.SetActive(false);
        openParachuteBtn?.SetActive(true);
        StartSequence(Jump());
    }

    // Each step looks the helicopter up again: once the parachute is open it is gone and the jump ends there.
    IEnumerator Jump()
    {
        var crew = HelicopterAnimator();
        if (crew == null) yield break;
        crew.SetBool("jump", true);
        yield return Wait.Seconds(JumpSeconds);
        // An early parachute hides the helicopter: the jump stops at the step that finds it gone.
        crew = HelicopterAnimator();
        if (crew == null) yield break;
        crew.SetBool("helifly", true);
        yield return Wait.Seconds(LeaveDoorSeconds);
        var heli = SceneObject.FindWithTag(HelicopterTag);
        if (heli == null) yield break;
        heli.Transform.GetChild(2).SceneObject.SetActive(false);
        var flyer = SceneObject.FindWithTag(FlyerTag);
        if (flyer == null) yield break;
        flyer.Transform.GetChild(0).SceneObject.SetActive(true);
    }

    public void openParachuteButton()
    {
        openParachuteBtn.SetActive(false);
        var flyer = SceneObject.FindWithTag(FlyerTag);
        flyer.Transform.SetParent(null, true);
        SceneObject.FindWithTag(HelicopterTag).SetActive(false);
        var body = flyer.Transform.GetChild(1);
        body.SceneObject.SetActive(true);
        body.SetParent(null, true);
        flyer.SetActive(false);
    }

    static Animator HelicopterAnimator() =>
        SceneObject.FindWithTag(HelicopterTag)?.Transform.GetChild(1).SceneObject.GetComponent<Animator>();
}
