using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The helicopter insertion: the boarding at the base (when the scene has one), a fixed intro flight, a
/// fade to the helicopter hovering over the selected level's drop point, then the player's two taps:
/// jump, and open the parachute.
/// </summary>
public sealed class CutSceneController : Component
{
    public SceneObject[] playerPositions;
    public SceneObject flyHelicopter;
    public SceneObject parachutePlayer;
    public SceneObject fadeImage;
    public SceneObject helicopterCamera;
    public SceneObject helicopter;
    public SceneObject jumpButton;
    public SceneObject openParachuteBtn;
    public SceneObject camera1;
    public int selectedLevel;
    /// <summary>The flight's helicopter cue: the flight waits until its "flyNow" is set (the boarding sets it).</summary>
    public Animator takeOff;
    /// <summary>The intro flight, played once the helicopter takes off.</summary>
    public NamedAnimation introFlight;
    /// <summary>The base the flight leaves from; gone with the intro.</summary>
    public SceneObject boardingBase;

    public const float IntroSeconds = 40f;
    public const float FadeSeconds = 1f;
    public const float JumpSeconds = 0.4f;
    public const float LeaveDoorSeconds = 1f;
    public const string HelicopterTag = "helicop";
    public const string FlyerTag = "Flyer";

    [NoCopy] bool _introOver;

    /// <summary>The intro flight is still playing (Skip is offered while it is, once the player has seen it).</summary>
    public bool InIntro => !_introOver;

    public override void Start()
    {
        selectedLevel = SavedProgress.SelectedLevel;
        // The player's option: straight to the helicopter over the drop point.
        if (GameSettings.AlwaysSkipFlight) SkipIntro();
        else StartSequence(Intro());
    }

    /// <summary>Ends the intro flight now: the fade to the drop point follows at once.</summary>
    public void SkipIntro()
    {
        if (_introOver) return;
        _introOver = true;
        StopAllSequences();
        StartSequence(EndOfIntro());
    }

    /// <summary>The flight has left the base (at once in a scene without one).</summary>
    public bool FlightStarted { get; private set; }

    IEnumerator Intro()
    {
        yield return Boarding();
        yield return Wait.Seconds(IntroSeconds);
        _introOver = true;
        GameSettings.FlightSeen = true;
        StartSequence(EndOfIntro());
    }

    IEnumerator EndOfIntro()
    {
        fadeImage.GetComponent<Animator>().SetBool("fade", true);
        yield return Wait.Seconds(FadeSeconds);
        fadeImage.GetComponent<Animator>().SetBool("fade", false);
        flyHelicopter.SetActive(true);
        var drop = playerPositions[selectedLevel].Transform;
        SceneObject.Spawn(flyHelicopter, drop.Position, drop.Rotation);
        jumpButton.SetActive(true);
        HelicopterAnimator().SetBool("idle", true);
        helicopterCamera.SetActive(false);
        helicopter.SetActive(false);
        camera1.SetActive(false);
        if (boardingBase.IsAlive()) boardingBase.SetActive(false);
    }

    IEnumerator Boarding()
    {
        if (takeOff.IsAlive())
            yield return Wait.Until(() => !takeOff.IsAlive() || takeOff.GetBool(BaseBoarding.TakeOffParameter));
        if (introFlight.IsAlive() && !introFlight.IsPlaying) introFlight.Play();
        FlightStarted = true;
    }

    public void jumpNow()
    {
        jumpButton.SetActive(false);
        openParachuteBtn.SetActive(true);
        StartSequence(Jump());
    }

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
