/*
 * Builds the consent scene from code: a backdrop, a panel with title, message, privacy link and
 * two answers, and a navigator object beside them. AddDialog creates the widgets and hands the
 * panel and both answer buttons to a contestDialog component. That component's Start then takes
 * over: it hooks up the answers and either shows the panel or goes straight on to the next scene.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The first-run consent scene "UserContest": one dialog, asked once per installation.</summary>
public static class ConsentScene
{
    public const string Name = "UserContest";

    public const string Title = "BEFORE YOU PLAY";
    public const string Message =
        "Zolta Commando is free to play and shows ads. We use your answer only to remember that you have seen this message. " +
        "You can read how we handle data in our privacy policy.";

    [SceneBuilder(Name)]
    public static void Build()
    {
        AddDialog();
        new SceneObject("Pad Navigator").AddComponent<PadNavigator>();
    }

    /// <summary>The dialog with its two answers and a privacy-policy link; hidden until <see cref="contestDialog"/> starts.</summary>
    public static contestDialog AddDialog(Transform parent = null)
    {
        var canvas = Ui.Canvas("Consent Canvas", 100, parent).SceneObject;
        var backdrop = Ui.Image("Backdrop", canvas.Transform, new Color(0.05f, 0.06f, 0.08f));
        backdrop.GetComponent<UIRect>().Stretch();

        var panel = Ui.Image("Consent Panel", canvas.Transform, UiPalette.NoticePanel, "rounded");
        panel.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 460f));
        var title = Ui.PlainText("Title", panel.Transform, Title, 40f, TextAnchor.MiddleCenter, UiPalette.Accent, bold: true);
        // Anchor y 0 is the panel's top edge and 1 its bottom, so title and message are offset
        // downwards while the link and buttons use negative offsets to sit above the bottom.
        title.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(700f, 56f));
        var body = Ui.PlainText("Message", panel.Transform, Message, 26f, TextAnchor.UpperCenter, Color.White);
        body.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(680f, 160f));

        var privacy = Ui.FlatButton("Privacy Policy", panel.Transform, "PRIVACY POLICY", new Color(0f, 0f, 0f, 0f),
            new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(320f, 44f));
        privacy.GetComponentInChildren<Label>().Color = UiPalette.NoticeMuted;
        privacy.OnClick.AddListener(() => FbLogger.Instance().PrivacyPolicy());

        // The two answers sit 130 either side of the middle; at 220 wide each, that leaves a gap
        // of 40 between them.
        var okay = Ui.FlatButton("OK", panel.Transform, "OK", UiPalette.Accent, new Vector2(0.5f, 1f), new Vector2(130f, -34f), new Vector2(220f, 72f));
        var cancel = Ui.FlatButton("Cancel", panel.Transform, "NO THANKS", UiPalette.ButtonDark, new Vector2(0.5f, 1f), new Vector2(-130f, -34f), new Vector2(220f, 72f));
        // Hidden at first so that a player who has already answered sees only the backdrop before
        // the dialog loads the next scene.
        panel.SceneObject.SetActive(false);

        var dialog = canvas.AddComponent<contestDialog>();
        // The dialog's Start reads these references and skips null ones, so an unset button would
        // do nothing when pressed and report no error.
        dialog.panel = panel.SceneObject;
        dialog.okay = okay;
        dialog.cancel = cancel;
        return dialog;
    }
}
