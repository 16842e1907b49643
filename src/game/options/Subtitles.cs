using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// Subtitles at the foot of the screen: soldiers' alert shouts and pain, the player's pain and the
/// insertion's radio, each with who speaks and, for a sound placed in the world, from which side.
/// Sounds are recognised by their clip's name as they start; nothing is shown while the option is off.
/// </summary>
public sealed class SubtitleOverlay : Component
{
    public const int SortOrder = 25;
    public const int MaxLines = 3;
    public const float LineSeconds = 3.5f;

    public static SubtitleOverlay Current { get; private set; }

    public Label text;
    public SceneObject box;

    [NoCopy] readonly string[] _lines = new string[MaxLines];
    [NoCopy] readonly float[] _until = new float[MaxLines];
    [NoCopy] int _count;
    [NoCopy] AudioSystem _audio;

    /// <summary>What each voiced clip says; the speaker is filled in from where it plays.</summary>
    static readonly Dictionary<string, (string Who, string Line)> Captions = new()
    {
        ["alert_1"] = ("SOLDIER", "\"Over there!\""),
        ["alert_2"] = ("SOLDIER", "\"Intruder! Get him!\""),
        ["alert_3"] = ("SOLDIER", "\"Contact! Open fire!\""),
        ["alert_4"] = ("SOLDIER", "\"He's here! Take him down!\""),
        ["enemy_hurt"] = ("SOLDIER", "[cries out in pain]"),
        ["enemy_death"] = ("SOLDIER", "[death cry]"),
        ["hurt"] = ("YOU", "[grunt of pain]"),
    };

    public IReadOnlyList<string> Lines => new ArraySegment<string>(_lines, 0, _count);

    public override void OnEnable()
    {
        Current = this;
        _audio = Runtime.Current?.GetSystem<AudioSystem>();
        if (_audio != null) _audio.OneShotStarted += OnSound;
    }

    public override void OnDisable()
    {
        if (_audio != null) _audio.OneShotStarted -= OnSound;
        _audio = null;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    void OnSound(AudioSource source, AudioClip clip)
    {
        if (clip == null || !Captions.TryGetValue(clip.Name, out var c)) return;
        string side = source.IsAlive() && source.SpatialBlend > 0f ? Side(source.Transform.Position) : null;
        Say(c.Who, side, c.Line);
    }

    /// <summary>Which side of the listener a point is on: "LEFT", "RIGHT", "AHEAD" or "BEHIND".</summary>
    public string Side(Vector3 at)
    {
        var l = _audio?.Listener;
        if (l == null) return null;
        var d = at - l.Transform.Position;
        float right = Vector3.Dot(l.Transform.Right, d), ahead = Vector3.Dot(l.Transform.Forward, d);
        if (MathF.Abs(right) > MathF.Abs(ahead)) return right > 0f ? "RIGHT" : "LEFT";
        return ahead >= 0f ? "AHEAD" : "BEHIND";
    }

    /// <summary>Adds a line ("SOLDIER (LEFT): ..."); the oldest goes when there are too many.</summary>
    public void Say(string who, string side, string line)
    {
        if (!GameSettings.Subtitles) return;
        string s = side != null ? $"{who} ({side}): {line}" : $"{who}: {line}";
        // The same shout from two soldiers at once reads once.
        for (int i = 0; i < _count; i++)
            if (_lines[i] == s) { _until[i] = Time.RealTimeSinceStartup + LineSeconds; return; }
        if (_count == MaxLines) Drop(0);
        _lines[_count] = s;
        _until[_count] = Time.RealTimeSinceStartup + LineSeconds;
        _count++;
        Show();
    }

    public override void Update()
    {
        if (_count == 0) return;
        bool changed = false;
        float now = Time.RealTimeSinceStartup;
        for (int i = _count - 1; i >= 0; i--)
            if (now > _until[i] || !GameSettings.Subtitles) { Drop(i); changed = true; }
        if (changed) Show();
    }

    void Drop(int i)
    {
        for (int j = i; j < _count - 1; j++)
        {
            _lines[j] = _lines[j + 1];
            _until[j] = _until[j + 1];
        }
        _count--;
        _lines[_count] = null;
    }

    void Show()
    {
        if (text != null) text.Text = _count == 0 ? "" : string.Join("\n", _lines, 0, _count);
        if (!box.IsAlive()) return;
        box.SetActive(_count > 0);
        // As tall as its lines, counting a long line that wraps on a narrow strip as two.
        int rows = Math.Max(1, _count);
        if (text != null && _count > 0) rows = Math.Max(rows, text.GetLines().Count);
        var r = box.GetComponent<UIRect>();
        if (r != null) r.SizeDelta = new Vector2(r.SizeDelta.X, 22f + 32f * rows);
    }

    /// <summary>Room kept on each side of the level's strip: the resting joystick at the left, reload at the right.</summary>
    public const float LevelSides = 340f;

    /// <summary>
    /// The subtitle strip at the foot of the screen, on its own canvas, <paramref name="sides"/> reference pixels in
    /// from both edges: the on-screen controls keep to the corners, so the strip stays clear of them at any width.
    /// </summary>
    public static SubtitleOverlay Build(Transform parent = null, float bottom = 150f, float sides = LevelSides)
    {
        var canvas = Canvas("Subtitles", SortOrder, parent);
        var overlay = canvas.SceneObject.AddComponent<SubtitleOverlay>();
        var box = Box("Subtitle Box", canvas.Transform, BottomCentre, new Vector2(0f, -bottom), new Vector2(-2f * sides, 112f), Strip, "rounded");
        var rect = box.GetComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        overlay.box = box.SceneObject;
        overlay.text = FillText("Text", box.Transform, "", 24f, TextAnchor.MiddleCenter, Color.White, bold: true);
        overlay.text.GetComponent<UIRect>().Stretch(16f, 6f, 16f, 6f);
        box.SceneObject.SetActive(false);
        return overlay;
    }
}

/// <summary>The pilot's radio calls during the insertion flight, as subtitles.</summary>
public sealed class InsertionRadio : Component
{
    public CutSceneController controller;
    public SubtitleOverlay subtitles;

    /// <summary>Seconds into the flight and what the pilot says.</summary>
    public static readonly (float At, string Line)[] Calls =
    {
        (2f, "\"Eagle One, wheels up. Sit tight back there.\""),
        (14f, "\"Hostiles reported around the drop zone. Stay sharp.\""),
        (30f, "\"Ten seconds to the drop zone. Get ready to jump!\""),
    };

    [NoCopy] int _next;
    [NoCopy] float _time;

    public override void Update()
    {
        // The clock starts with the take-off: the boarding at the base comes first.
        if (!controller.IsAlive() || !controller.InIntro || !controller.FlightStarted || _next >= Calls.Length) return;
        _time += Time.DeltaTime;
        if (_time < Calls[_next].At) return;
        if (subtitles.IsAlive()) subtitles.Say("PILOT", "RADIO", Calls[_next].Line);
        _next++;
    }
}
