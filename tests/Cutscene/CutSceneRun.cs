using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>
/// The insertion scene loaded headless for a level, with the errors it logs and the number of times the
/// loading screen that follows it was entered. Unless asked to stay at the base, it runs through the
/// boarding first, and its clock counts from the take-off.
/// </summary>
sealed class CutSceneRun : IDisposable
{
    public const string Next = "Loading 1";

    public readonly HeadlessRunner Runner;
    public readonly List<string> Errors = new();
    public int NextSceneLoads;
    public float Clock;
    /// <summary>Seconds the boarding at the base took, from the scene's first frame to the take-off.</summary>
    public float BoardingSeconds;

    public CutSceneRun(int level = 0, bool atTheBase = false)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", level);
        GameEntry.Register();
        // The loading screen may not be part of the game yet; any scene of that name will do here.
        if (!SceneRegistry.Has(Next)) SceneRegistry.Register(Next, () => new SceneObject("Loading screen stand-in"));
        Log.Line += OnLine;
        Runner = new HeadlessRunner();
        Screen.SetSize(1280, 720);
        Runner.Runtime.SceneLoaded += name => { if (name == Next) NextSceneLoads++; };
        Runner.LoadScene(CutSceneScene.Name);
        if (atTheBase) return;
        while (!Controller.FlightStarted && BoardingSeconds < 30f)
        {
            Runner.Frame();
            BoardingSeconds += Runner.FrameTime;
        }
    }

    void OnLine(LogLevel level, string text)
    {
        if (level >= LogLevel.Error) Errors.Add(text);
    }

    public CutSceneController Controller => SceneObject.FindFirst<CutSceneController>();
    public static SceneObject Helicopter => SceneObject.FindWithTag(CutSceneController.HelicopterTag);
    public static SceneObject Flyer => SceneObject.FindWithTag(CutSceneController.FlyerTag);
    public static Animator Crew => Helicopter?.Transform.GetChild(1).SceneObject.GetComponent<Animator>();
    public static RemoveableScript Body => SceneObject.FindFirst<RemoveableScript>();
    public bool InCutScene => Scenes.ActiveName == CutSceneScene.Name;

    /// <summary>Runs whole frames until the scene has run this many seconds of game time since it loaded.</summary>
    public void RunTo(float seconds)
    {
        while (Clock + Runner.FrameTime * 0.5f < seconds)
        {
            Runner.Frame();
            Clock += Runner.FrameTime;
        }
    }

    public void RunFor(float seconds) => RunTo(Clock + seconds);

    /// <summary>Runs until the loading screen has been entered or the time is up; false if it never was.</summary>
    public bool RunUntilLanded(float maxSeconds = 40f)
    {
        float end = Clock + maxSeconds;
        while (NextSceneLoads == 0 && Clock < end) RunFor(Runner.FrameTime);
        return NextSceneLoads > 0;
    }

    public void Tap(SceneObject o)
    {
        var r = o.GetComponent<UIRect>().ScreenRect;
        Runner.Runtime.GetSystem<InputSystem>().Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        RunFor(Runner.FrameTime * 2);
    }

    public void Dispose()
    {
        Log.Line -= OnLine;
        Runner.Dispose();
    }
}
