using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;
using Zolta.Tests.Ads;

namespace Zolta.Tests.Menus;

/// <summary>
/// A fresh runtime with in-memory preferences, the game's scenes registered, every persistent single
/// instance cleared, links caught and the log written down (the ad side comes from <see cref="AdsFixture"/>).
/// </summary>
sealed class MenuFixture : IDisposable
{
    readonly AdsFixture _ads;

    public MenuFixture(float frameTime = 1f / 60f)
    {
        _ads = new AdsFixture();
        Reset();
        GameEntry.Register();
        if (frameTime != 1f / 60f) Runner.FrameTime = frameTime;
    }

    public HeadlessRunner Runner => _ads.Runner;
    public List<string> Lines => _ads.Lines;
    public List<string> Errors => _ads.Errors;
    public List<string> Opened => _ads.Opened;

    static void Reset()
    {
        SoundController.instance_ = null;
        GameData.Instance = null;
        StartPanel.first = true;
        LevelSlectionManager.indexLevel = 0;
    }

    /// <summary>Loads the main menu and runs its first frame.</summary>
    public UIManager LoadMenu()
    {
        Runner.LoadScene(MainMenuScene.Name);
        Runner.Frame();
        return SceneObject.FindFirst<UIManager>();
    }

    /// <summary>Touches the middle of an element's rect on screen and runs a frame.</summary>
    public void Tap(SceneObject element)
    {
        Assert.NotNull(element);
        var r = element.GetComponent<UIRect>().ScreenRect;
        Runner.Runtime.GetSystem<InputSystem>().Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        // The press lands in the first frame and the release (the click) in the second.
        Runner.Frames(2);
    }

    public void Tap(Component c) => Tap(c.SceneObject);

    /// <summary>A key pressed and released, and the frames that see it.</summary>
    public void Press(Key key)
    {
        Runner.Runtime.GetSystem<InputSystem>().PressKey(key);
        Runner.Frames(2);
    }

    /// <summary>The object of that name under a root (the scenes use plain names many times over).</summary>
    public static SceneObject Under(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject;

    public void Dispose()
    {
        _ads.Dispose();
        Reset();
    }
}
