using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Tells the player, once per open store, that progress is not reaching the disk (a full disk, a store
/// file that cannot be read): a small box at the foot of the screen for a few seconds, over every scene.
/// The game goes on either way; the store keeps retrying behind it.
/// </summary>
public sealed class SaveNotice : EngineSystem
{
    public const string Message = "Progress cannot be saved";
    public const string ObjectName = "Save Notice";
    public static float ShowSeconds = 6f;

    PrefsStore _toldFor;
    SceneObject _shown;
    float _left;

    /// <summary>The notice's label while it is on screen.</summary>
    public Label Label { get; private set; }

    public override void BeginFrame()
    {
        if (_shown != null)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left > 0f && _shown.IsAlive()) return;
            if (_shown.IsAlive()) SceneObject.Destroy(_shown);
            _shown = null;
            Label = null;
            return;
        }
        if (!Prefs.IsOpen || Prefs.SaveProblem == null) return;
        var store = Prefs.Store;
        if (ReferenceEquals(store, _toldFor)) return;
        _toldFor = store;
        Show();
    }

    void Show()
    {
        _left = ShowSeconds;
        var root = new SceneObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 30_000;
        root.AddComponent<UIRect>().Stretch();
        var box = new SceneObject("Box", root.Transform);
        box.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 48f), new Vector2(0.5f, 0f));
        var bg = box.AddComponent<UIImage>();
        bg.Color = new Color(0.08f, 0.08f, 0.08f, 0.85f);
        bg.RaycastTarget = false;
        var text = new SceneObject("Text", box.Transform);
        text.AddComponent<UIRect>().Stretch(12f, 6f, 12f, 6f);
        Label = text.AddComponent<Label>();
        Label.Text = Message;
        Label.FontSize = 24f;
        Label.Alignment = TextAnchor.MiddleCenter;
        Label.Color = new Color(1f, 0.85f, 0.4f, 1f);
        SceneObject.Persist(root);
        _shown = root;
        Log.Debug($"Shown to the player: \"{Message}\" ({Prefs.SaveProblem})");
    }
}
