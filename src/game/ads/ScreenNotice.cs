using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A short message shown near the bottom of the screen for a moment (the desktop stand-in for a phone's
/// toast). It lives on its own canvas that survives scene loads.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const string ObjectName = "Screen Notice";
    public const float ShowSeconds = 2.5f;
    /// <summary>For news the player must not miss (progress that cannot be saved).</summary>
    public const float LongShowSeconds = 6f;

    public Label label;
    public SceneObject box;
    double _hideAt;

    static ScreenNotice _current;

    public static string LastText { get; private set; }

    public static void Show(string text) => Show(text, ShowSeconds);

    public static void Show(string text, float seconds)
    {
        LastText = text;
        Log.Debug("Notice: " + text);
        if (Runtime.Current == null) return;
        if (!_current.IsAlive() || _current.SceneObject.Runtime != Runtime.Current) _current = Build();
        _current.Display(text, seconds);
    }

    public bool IsShowing => box.IsAlive() && box.ActiveSelf;

    void Display(string text, float seconds)
    {
        label.Text = text;
        box.SetActive(true);
        _hideAt = Time.RealTimeSinceStartup + seconds;
    }

    // Real time: the notice must also go away while the game is paused.
    public override void Update()
    {
        if (box.ActiveSelf && Time.RealTimeSinceStartup >= _hideAt) box.SetActive(false);
    }

    static ScreenNotice Build()
    {
        var root = Ui.Canvas(ObjectName, 20000).SceneObject;
        SceneObject.Persist(root);
        var bg = Ui.Image("Notice Box", root.Transform, new Color(0.08f, 0.09f, 0.11f, 0.9f), "rounded");
        bg.RaycastTarget = false;
        bg.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(720f, 64f));
        var label = Ui.PlainText("Notice Text", bg.Transform, "", 24f, TextAnchor.MiddleCenter, Color.White);
        label.GetComponent<UIRect>().Stretch(16f, 6f, 16f, 6f);
        var notice = root.AddComponent<ScreenNotice>();
        notice.label = label;
        notice.box = bg.SceneObject;
        bg.SceneObject.SetActive(false);
        return notice;
    }
}
