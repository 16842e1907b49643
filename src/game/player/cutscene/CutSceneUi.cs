/*
 * Builds the insertion cutscene's screen in code and hands back references to its parts. Build
 * makes one canvas for the jump, parachute and skip buttons and a second for the fade, and wires
 * the two jump-phase buttons to CutSceneKeys. Tap handlers are not bound here: CutSceneScene binds
 * the jump and parachute buttons to the controller and passes the skip pair to FlightSkip. All
 * three groups start hidden. The controller later shows the jump and parachute groups in turn, and
 * drives the fade through the "fade" bool of the animator on the Fade object.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// The cutscene's screen: the two big buttons, each with its caption at the top of the screen, and the
/// full-screen fade above everything.
/// </summary>
public sealed class CutSceneUi
{
    public Canvas Canvas;
    /// <summary>The jump button with its caption; the controller shows and hides this.</summary>
    public SceneObject JumpGroup;
    public TouchButton JumpButton;
    public SceneObject OpenGroup;
    public TouchButton OpenButton;
    public Label JumpCaption, OpenCaption;
    public SceneObject SkipGroup;
    public TouchButton SkipButton;
    public SceneObject Fade;
    public UIImage FadeImage;

    public const string JumpCaptionText = "Jump!";
    public const string OpenCaptionText = "Open your parachute";

    static readonly Color JumpColour = new(0.93f, 0.5f, 0.12f, 0.95f);
    static readonly Color OpenColour = new(0.2f, 0.62f, 0.3f, 0.95f);

    /// <summary>
    /// Creates new scene objects on each call, so it belongs to scene building, before the
    /// controller's Start can reach for the fade or the buttons.
    /// </summary>
    public static CutSceneUi Build()
    {
        var ui = new CutSceneUi();
        ui.Canvas = TouchLayout.CreateCanvas("CutSceneUI", 20);
        var t = ui.Canvas.Transform;

        (ui.JumpGroup, ui.JumpButton, ui.JumpCaption) = Group(t, "JumpButton", JumpCaptionText, "JUMP", "icon_jump", "Space", JumpColour);
        (ui.OpenGroup, ui.OpenButton, ui.OpenCaption) = Group(t, "OpenParachuteButton", OpenCaptionText, "OPEN PARACHUTE", "", "Space / E", OpenColour);
        // Hidden groups also gate the keyboard: CutSceneKeys ignores a button that is not active,
        // so Space does nothing until the controller shows the jump group.
        ui.JumpGroup.SetActive(false);
        ui.OpenGroup.SetActive(false);
        (ui.SkipGroup, ui.SkipButton) = Skip(t);

        // Sits on the canvas object, not in a group, so it keeps updating while the groups are
        // switched on and off.
        var keys = ui.Canvas.SceneObject.AddComponent<CutSceneKeys>();
        keys.jumpButton = ui.JumpButton;
        keys.openParachuteButton = ui.OpenButton;

        var fadeCanvas = TouchLayout.CreateCanvas("FadeCanvas", 500);
        var fade = new SceneObject("FadeImage", fadeCanvas.Transform);
        fade.AddComponent<UIRect>().Stretch();
        var img = fade.AddComponent<UIImage>();
        // Starts transparent, matching the "Clear" state, so the scene is not black before the
        // first fade.
        img.Color = new Color(0f, 0f, 0f, 0f);
        // Never in the way of a finger, even while black.
        img.RaycastTarget = false;
        // The animator must be on the same object as ui.Fade, because the controller fetches it
        // from there with GetComponent.
        fade.AddComponent<Animator>().Controller = FadeController(img);
        ui.Fade = fade;
        ui.FadeImage = img;
        return ui;
    }

    /// <summary>
    /// "fade" true darkens the screen over half a second and holds it black; false brings the picture back
    /// over half a second.
    /// </summary>
    public static AnimatorController FadeController(UIImage image)
    {
        // Changes only the alpha, so the image keeps whatever tint it was given.
        void Alpha(float a) => image.Color = image.Color.WithAlpha(a);
        var c = new AnimatorController("Fade");
        c.AddParameter("fade", AnimatorParameterType.Bool, false);
        c.AddState("Clear").WithMotion(new AnimationClipData("Clear", 1f, AnimationWrap.Loop).Float("alpha", Alpha, (0f, 0f), (1f, 0f)));
        // Darkening takes 0.5 s while the controller waits FadeSeconds (1 s), so the screen has
        // been black for about half a second when the helicopters and cameras are swapped.
        c.AddState("FadeOut").WithMotion(new AnimationClipData("FadeOut", 0.5f).Float("alpha", Alpha, (0f, 0f), (0.5f, 1f)));
        c.AddState("FadeIn").WithMotion(new AnimationClipData("FadeIn", 0.5f).Float("alpha", Alpha, (0f, 1f), (0.5f, 0f)));
        c.AddTransition("Clear", "FadeOut", 0f).When("fade", AnimatorConditionMode.If);
        // Has no exit time, so clearing "fade" leaves this state at once. FadeIn starts from full
        // black, so keep "fade" set for at least 0.5 s or the picture jumps to black first.
        c.AddTransition("FadeOut", "FadeIn", 0f).When("fade", AnimatorConditionMode.IfNot);
        c.AddTransition("FadeIn", "FadeOut", 0f).When("fade", AnimatorConditionMode.If);
        // Needs no condition: it fires when the 0.5 s FadeIn clip has played to its end.
        c.AddTransition("FadeIn", "Clear", 0f, hasExitTime: true, exitTime: 1f);
        return c;
    }

    static (SceneObject group, TouchButton button, Label caption) Group(Transform canvas, string name, string captionText,
        string buttonText, string icon, string keyHint, Color colour)
    {
        var group = new SceneObject(name, canvas);
        group.AddComponent<UIRect>().Stretch();

        var cap = new SceneObject("Caption", group.Transform);
        // Anchor Y runs downwards, 0 being the top edge: the caption is centred 70 units below the
        // top, while the button further down uses Y 1 and -120 to sit above the bottom.
        cap.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 80f), new Vector2(0.5f, 0.5f));
        var caption = cap.AddComponent<Label>();
        caption.Text = captionText;
        caption.FontSize = 56f;
        caption.Bold = true;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Wrap = false;
        caption.Outline = true;
        caption.Shadow = true;
        caption.Color = Color.White;

        var o = new SceneObject("Button", group.Transform);
        // Without an icon the button is wider, and the text gets 420 - 24 - 24 = 372 units; with
        // one it gets 340 - 84 - 24 = 232.
        float width = string.IsNullOrEmpty(icon) ? 420f : 340f;
        o.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(width, 96f), new Vector2(0.5f, 0.5f));
        var bg = o.AddComponent<UIImage>();
        bg.Sprite = Sprite.Named("pill");
        bg.Color = colour;

        float textLeft = 24f;
        if (!string.IsNullOrEmpty(icon))
        {
            // The button finds its icon by this name and sets the sprite itself.
            var ic = new SceneObject("Icon", o.Transform);
            ic.AddComponent<UIRect>().SetAnchored(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
            var ii = ic.AddComponent<UIImage>();
            ii.Color = Color.White;
            ii.PreserveAspect = true;
            ii.RaycastTarget = false;
            // The icon is 60 wide and centred at 52, so it ends at 82 and the text starts just
            // past it.
            textLeft = 84f;
        }
        var txt = new SceneObject("Text", o.Transform);
        txt.AddComponent<UIRect>().Stretch(textLeft, 0f, 24f, 0f);
        var l = txt.AddComponent<Label>();
        l.Text = buttonText;
        l.FontSize = 36f;
        l.Bold = true;
        l.Alignment = TextAnchor.MiddleCenter;
        l.Wrap = false;
        l.Color = Color.White;
        l.Shadow = true;

        KeyBadge(o.Transform, keyHint);

        var b = o.AddComponent<TouchButton>();
        b.Icon = icon ?? "";
        b.KeyHint = keyHint;
        return (group, b, caption);
    }

    /// <summary>"Skip" at the top right, for a flight already seen.</summary>
    static (SceneObject group, TouchButton button) Skip(Transform canvas)
    {
        // Group and button are the same object here, as there is no caption to hide along with it.
        var o = new SceneObject("SkipButton", canvas);
        o.AddComponent<UIRect>().SetAnchored(new Vector2(1f, 0f), new Vector2(-40f, 108f), new Vector2(220f, 76f), new Vector2(1f, 0f));
        var bg = o.AddComponent<UIImage>();
        bg.Sprite = Sprite.Named("pill");
        bg.Color = new Color(0f, 0f, 0f, 0.6f);
        var txt = new SceneObject("Text", o.Transform);
        txt.AddComponent<UIRect>().Stretch(16f, 0f, 16f, 0f);
        var l = txt.AddComponent<Label>();
        l.Text = "SKIP  >>";
        l.FontSize = 32f;
        l.Bold = true;
        l.Alignment = TextAnchor.MiddleCenter;
        l.Wrap = false;
        l.Color = Color.White;
        l.Shadow = true;
        KeyBadge(o.Transform, "Esc / Enter");
        var b = o.AddComponent<TouchButton>();
        b.KeyHint = "Esc / Enter";
        o.SetActive(false);
        return (o, b);
    }

    /// <summary>The key to press, on a dark tag hanging under the button's right end (the button fills it in).</summary>
    static void KeyBadge(Transform button, string keyHint)
    {
        var o = new SceneObject("KeyHint", button);
        // The width grows with the hint's length: "Space" gives 24 + 11 * 5 = 79 units, "Esc /
        // Enter" gives 145.
        float w = 24f + 11f * keyHint.Length;
        o.AddComponent<UIRect>().SetAnchored(new Vector2(1f, 1f), new Vector2(-12f, 10f), new Vector2(w, 30f), new Vector2(1f, 0.5f));
        var bg = o.AddComponent<UIImage>();
        bg.Sprite = Sprite.Named("rounded");
        bg.Color = TouchLayout.BadgeColor.WithAlpha(0.8f);
        bg.RaycastTarget = false;
        var t = new SceneObject("Text", o.Transform);
        t.AddComponent<UIRect>().Stretch(4f, 0f, 4f, 0f);
        var l = t.AddComponent<Label>();
        l.FontSize = 19f;
        l.Bold = true;
        l.Alignment = TextAnchor.MiddleCenter;
        l.Wrap = false;
        l.Color = new Color(1f, 0.93f, 0.55f, 1f);
    }
}
