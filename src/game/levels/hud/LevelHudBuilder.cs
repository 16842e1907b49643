/*
 * Creates the level's three canvases and returns a LevelHud holding references to the pieces that
 * other code drives. Build makes one LevelHud and passes it to BuildHud, then to BuildPanels, and
 * both fill it in as they go. Inside BuildHud the touch controls come before the weapon box,
 * grenade chip, hint and pick-up prompt, which are placed under them. Offsets run right and down
 * from the anchor, so a piece held at the bottom of the screen has a negative Y. No click handler
 * is attached to the buttons here; they are handed out through the LevelHud.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// Builds the gameplay HUD (target counter, health, weapon and ammunition, grenades, the touch controls with
/// their key hints, change-gun hint, pick-up prompt) and the level panels (objective, complete, failed,
/// pause with the sensitivity slider, rate-us). Everything is anchored to a corner or the centre of a
/// 1280×720 reference canvas, so it keeps its place and proportions in any window.
/// </summary>
public static class LevelHudBuilder
{
    /// <summary>
    /// The touch controls' canvas is given 10, so the three stand at 8, 10 and 30. Keep the panels
    /// highest, so that a modal covers the HUD and the controls.
    /// </summary>
    public const int HudSortOrder = 8;
    public const int PanelSortOrder = 30;

    public static LevelHud Build(Transform parent = null)
    {
        var hud = new LevelHud();
        BuildHud(hud, parent);
        BuildPanels(hud, parent);
        return hud;
    }

    // ---- HUD ----

    static void BuildHud(LevelHud hud, Transform parent)
    {
        hud.HudCanvas = Canvas("HUD", HudSortOrder, parent);
        var top = hud.HudCanvas.Transform;

        // Health, top left: cross icon and a bar that empties from the right.
        var health = Box("Health", top, TopLeft, new Vector2(20f, 18f), new Vector2(330f, 54f), Strip, "rounded");
        Image(Node("Icon", health.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f)), UiPalette.LevelRed, LevelArt.Health);
        var track = Box("Track", health.Transform, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(260f, 22f), new Color(1f, 1f, 1f, 0.18f), "rounded");
        // With the pivot on the left edge, the offset of 56 is where the track starts. The icon
        // covers 10 to 44 and the track 56 to 316, inside a strip 330 wide.
        track.GetComponent<UIRect>().Pivot = new Vector2(0f, 0.5f);
        var fill = Image(Node("Fill", track.Transform, TopLeft, Vector2.Zero, Vector2.Zero), new Color(0.9f, 0.22f, 0.18f, 1f), Sprite.Named("rounded"));
        // The node is made with zero size; stretching it over the track is what gives the bar its
        // 260 by 22. The level is then shown through FillAmount, where 1 is the full width, and
        // not by resizing.
        fill.GetComponent<UIRect>().Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        hud.PlayerHealthBar = fill;

        // Targets, top centre.
        var targets = Box("Targets", top, TopCentre, new Vector2(0f, 14f), new Vector2(230f, 74f), Strip, "rounded");
        Image(Node("Icon", targets.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(46f, 46f), new Vector2(0f, 0.5f)), UiPalette.LevelRed, LevelArt.Target);
        Text("Caption", targets.Transform, new Vector2(0f, 0f), new Vector2(70f, 6f), new Vector2(150f, 24f), "TARGETS", 18f, TextAnchor.MiddleLeft, LevelMuted, bold: true)
            .GetComponent<UIRect>().Pivot = Vector2.Zero;
        // Caption and number both hang from the box's top-left corner: the caption takes 6 to 30
        // down and the number 28 to 70, in a box 74 high.
        hud.TargetTxt = Text("TargetTxt", targets.Transform, new Vector2(0f, 0f), new Vector2(70f, 28f), new Vector2(150f, 42f), "0", 38f, TextAnchor.MiddleLeft, Color.White, bold: true);
        hud.TargetTxt.GetComponent<UIRect>().Pivot = Vector2.Zero;
        hud.ScoreTxt = FillText("ScoreTxt", targets.Transform, "", 18f, TextAnchor.LowerRight, LevelMuted);
        // The label is built and handed out but starts inactive, so writing its text shows nothing
        // until its object is switched on.
        hud.ScoreTxt.SceneObject.SetActive(false);

        // The touch controls, each with its desktop key.
        var controlsCanvas = TouchLayout.CreateCanvas("TouchControls", 10, parent);
        // This has to run before the steps below: the grenade badge and the item name become
        // children of the buttons it creates, and HiddenControlsLayout is given its grenade
        // button.
        hud.Controls = TouchLayout.AddShooterControls(controlsCanvas);
        var controls = controlsCanvas.Transform;

        // Weapon: icon and clip/reserve beside the switch button.
        var weapon = Box("Weapon", controls, BottomRight, new Vector2(-118f, -416f), new Vector2(230f, 70f), Strip, "rounded");
        // LevelArt.Guns follows the order of WeaponTable.All, so indexing it by weapon number
        // works only while each weapon's number equals its place in that table.
        hud.GunImage = Image(Node("GunImage", weapon.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(120f, 50f), new Vector2(0f, 0.5f)),
            Color.White, LevelArt.Guns[WeaponTable.Pistol.Number]);
        // Keeps a gun picture from being stretched when its proportions differ from the 120 by 50
        // space.
        hud.GunImage.PreserveAspect = true;
        hud.GunBullets = Text("GunBullets", weapon.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 50f), "0/0", 26f,
            TextAnchor.MiddleRight, Color.White, bold: true);

        // Grenade count on the grenade button; it hides with the button.
        var count = Box("GrenadeCount", hud.Controls.Grenade.Transform, TopRight, new Vector2(6f, -6f), new Vector2(34f, 28f), UiPalette.LevelGold, "rounded");
        // This is the label to write when the grenade count changes. HiddenControlsLayout copies
        // its text to the chip, so the chip's own count needs no separate update.
        hud.GrenadesTxt = FillText("GrenadesTxt", count.Transform, "0", 18f, TextAnchor.MiddleCenter, Color.Black, bold: true);
        hud.GrenadesTxt.Shadow = false;
        // The weapon box stays on screen when the player hides the on-screen controls around it.
        KeepShown(weapon.SceneObject);

        // With the controls hidden the grenade count moves under the weapon box: a grenade, the count and its key.
        var chip = Box("GrenadeChip", controls, BottomRight, new Vector2(-118f, -358f), new Vector2(150f, 50f), Strip, "rounded");
        Image(Node("Icon", chip.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f)), Color.White, Sprite.Named("icon_grenade"));
        var chipCount = Text("Count", chip.Transform, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(40f, 44f), "0", 26f, TextAnchor.MiddleLeft, Color.White, bold: true);
        chipCount.GetComponent<UIRect>().Pivot = new Vector2(0f, 0.5f);
        var key = Box("Key", chip.Transform, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(48f, 28f), TouchLayout.BadgeColor, "rounded");
        // "G" is only a starting text. HiddenControlsLayout remembers -1 as the last bindings
        // version it showed, so on finding another version it replaces this with the label of the
        // current grenade binding.
        var chipKey = FillText("Text", key.Transform, "G", 18f, TextAnchor.MiddleCenter, UiPalette.LevelGold, bold: true);
        chipKey.Shadow = false;
        KeepShown(chip.SceneObject);
        // HiddenControlsLayout switches the chip on only while the controls are hidden and the
        // grenade button is active, so a player without grenades does not see it.
        chip.SceneObject.SetActive(false);
        hud.GrenadeChip = chip.SceneObject;
        hud.GrenadeChipCount = chipCount;

        // Change-gun hint: a note above the switch button with an arrow down at it, shown for a few
        // seconds after the objective closes; with the controls hidden it stands over the weapon box and points at it.
        var hint = Node("ChangeGun", controls, BottomRight, HintShown, new Vector2(260f, 110f), new Vector2(1f, 1f));
        // The box takes the top 50 of the hint's 110 height and leaves the lower 60 for the arrow.
        var hintBox = Box("Box", hint.Transform, TopRight, Vector2.Zero, new Vector2(256f, 50f), PanelDark, "rounded");
        var hintText = FillText("Text", hintBox.Transform, "TAP TO CHANGE GUN", 20f, TextAnchor.MiddleCenter, UiPalette.LevelGold, bold: true);
        // "TAP" on a touch screen, the key on the desktop.
        hint.SceneObject.AddComponent<DeviceHint>().label = hintText;
        var arrow = Image(Node("Arrow", hint.Transform, new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(60f, 44f), Centre), UiPalette.LevelGold, LevelArt.Arrow);
        // The picture points right, so a quarter turn points it down. Turned about its centre, the
        // 60 by 44 arrow stands 60 high; with that centre 30 above the hint's lower edge, it
        // exactly fills the space under the box.
        arrow.Rotation = 90f;
        hud.ChangeGun = hint.SceneObject;
        hud.ChangeGunArrow = arrow;
        KeepShown(hint.SceneObject);
        hud.ChangeGun.SetActive(false);

        // The component sits on the HUD canvas and not on the chip, because it must keep running
        // while the chip it switches is inactive. Its desktop field is left unset here: Start
        // looks for a DesktopControls in the scene, and while there is none the controls count as
        // shown and the hint stays at HintShown.
        var layout = hud.HudCanvas.SceneObject.AddComponent<HiddenControlsLayout>();
        layout.grenadeButton = hud.Controls.Grenade.SceneObject;
        layout.buttonCount = hud.GrenadesTxt;
        layout.chip = chip.SceneObject;
        layout.chipCount = chipCount;
        layout.chipKey = chipKey;
        layout.hint = hint;
        layout.hintShown = HintShown;
        layout.hintHidden = HintHidden;
        hud.HiddenLayout = layout;

        // Pick-up prompt: the pick-up button with the item's name above it, hidden until something is in reach.
        hud.PickUpPanel = hud.Controls.PickUp.SceneObject;
        var item = Box("ItemInfo", hud.PickUpPanel.Transform, TopCentre, new Vector2(0f, -14f), new Vector2(240f, 40f), PanelDark, "rounded");
        // A pivot on the lower edge with an offset of -14 makes the name stand 14 above the top of
        // the button, whatever the height of the box.
        item.GetComponent<UIRect>().Pivot = new Vector2(0.5f, 1f);
        KeepShown(item.SceneObject);
        hud.ItemInfoTxt = FillText("ItemInfoTxt", item.Transform, "", 22f, TextAnchor.MiddleCenter, UiPalette.LevelGold, bold: true);
        // The panel is the pick-up button itself, so this hides the name with it. KeepShown on the
        // name does not prevent that: it only escapes the parents' canvas groups, not an inactive
        // parent.
        hud.PickUpPanel.SetActive(false);
    }

    // The hint's right edge over the switch button, or in line with the weapon box's (its arrow then over the ammo).
    static readonly Vector2 HintShown = new(-20f, -492f), HintHidden = new(-118f, -492f);

    /// <summary>
    /// Gives the object its own CanvasGroup that ignores the groups above it, so it stays visible
    /// when a parent group is faded out to hide the on-screen controls. Its children follow it,
    /// which is why one call on a box covers the icon and text inside.
    /// </summary>
    static void KeepShown(SceneObject o) => o.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

    // ---- panels ----

    static void BuildPanels(LevelHud hud, Transform parent)
    {
        hud.PanelCanvas = Canvas("Panels", PanelSortOrder, parent);
        var p = hud.PanelCanvas.Transform;
        // Each of the five builders ends by switching its root off, so no panel shows until
        // something activates one. They share only the LevelHud and read nothing from each other,
        // so their order here carries no data.
        BuildObjective(hud, p);
        BuildComplete(hud, p);
        BuildFailed(hud, p);
        BuildPause(hud, p);
        BuildRateUs(hud, p);
    }

    /// <summary>
    /// Builds the briefing card. The objective text starts empty and the reward at "0"; both labels
    /// go to LevelObjective, which sits on the root so that it is active whenever the panel is.
    /// </summary>
    static void BuildObjective(LevelHud hud, Transform p)
    {
        var root = ModalRoot("ObjectivePanel", p);
        var card = Card("Card", root.Transform, new Vector2(700f, 420f), "MISSION BRIEFING", UiPalette.LevelGold);
        var objective = root.AddComponent<LevelObjective>();
        objective._panel = card.SceneObject;
        objective._objectiveTxt = Text("Objective", card.Transform, TopCentre, new Vector2(0f, 100f), new Vector2(620f, 150f), "", 30f, TextAnchor.MiddleCenter, Color.White);
        var reward = Node("Reward", card.Transform, TopCentre, new Vector2(0f, 262f), new Vector2(360f, 54f));
        Image(reward, Strip, Sprite.Named("rounded"));
        Text("Caption", reward.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(140f, 40f), "REWARD", 22f, TextAnchor.MiddleLeft, LevelMuted, bold: true)
            .GetComponent<UIRect>().Pivot = new Vector2(0f, 0.5f);
        // The menus' cash note, so money looks the same on every screen.
        Image(Node("Cash Note", reward.Transform, new Vector2(1f, 0.5f), new Vector2(-144f, 0f), new Vector2(50f, 50f), new Vector2(1f, 0.5f)), UiPalette.LevelGold, Sprite.Named("icon_cash"));
        objective._rewardTxt = Text("RewardTxt", reward.Transform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 44f), "0", 32f, TextAnchor.MiddleRight, UiPalette.LevelGold, bold: true);
        // The same button goes to the LevelHud and to the panel's own CloseBtn, so both refer to
        // one object.
        hud.ObjectiveClose = objective.CloseBtn = PanelButton("StartButton", card.Transform, "START", UiPalette.LevelGreen, BottomCentre, new Vector2(0f, -24f), new Vector2(260f, 70f), Sprite.Named("icon_play"));

        // Pops the card in as the level starts.
        var anim = root.AddComponent<Animator>();
        var controller = new AnimatorController("Objective");
        controller.AddState("Idle");
        // The card grows from 0.6 of its size to 1.06 at 0.3 s, then settles at 1 by 0.45 s. The
        // clip finds its target by the name "Card", which must match the name given to the card
        // under this root, where the Animator sits. The state below repeats the 0.45 length;
        // change both together.
        var clip = new AnimationClipData("ObjectiveAnim", 0.45f)
            .Scale("Card", (0f, new Vector3(0.6f, 0.6f, 1f)), (0.3f, new Vector3(1.06f, 1.06f, 1f)), (0.45f, Vector3.One));
        controller.AddState("ObjectiveAnim", 0.45f, loop: false).WithMotion(clip);
        anim.Controller = controller;

        hud.ObjectivePanel = root;
        hud.Objective = objective;
        root.SetActive(false);
    }

    /// <summary>
    /// The button groups are switched off separately from the root, so activating the panel shows
    /// title, stars and cash but no buttons. LevelComplete holds the two groups as Button1 and
    /// Button2 and can bring them up on its own timing.
    /// </summary>
    static void BuildComplete(LevelHud hud, Transform p)
    {
        var root = ModalRoot("LevelCompletePanel", p);
        var card = Card("Card", root.Transform, new Vector2(760f, 440f), "MISSION COMPLETE", UiPalette.LevelGold);
        Stars(card.Transform);
        var complete = root.AddComponent<LevelComplete>();
        complete.CashReward = CashRow(card.Transform, "REWARD");
        // Home and replay come up together, continue beside them.
        var row = Node("Button1", card.Transform, BottomCentre, new Vector2(-120f, -28f), new Vector2(420f, 74f));
        hud.CompleteHome = PanelButton("Home", row.Transform, "HOME", Grey, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 74f), Sprite.Named("icon_home"));
        hud.CompleteReplay = PanelButton("Replay", row.Transform, "REPLAY", UiPalette.LevelBlue, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 74f), Sprite.Named("icon_replay"));
        // The first group spans -330 to 90 about the card's centre and this one 110 to 330,
        // leaving a gap of 20 and an equal margin of 50 on each side of the 760 card.
        var next = Node("Button2", card.Transform, BottomCentre, new Vector2(220f, -28f), new Vector2(220f, 74f));
        hud.CompleteContinue = PanelButton("Continue", next.Transform, "NEXT", UiPalette.LevelGreen, Centre, Vector2.Zero, new Vector2(220f, 74f), Sprite.Named("icon_next"));
        complete.Button1 = row.SceneObject;
        complete.Button2 = next.SceneObject;
        row.SceneObject.SetActive(false);
        next.SceneObject.SetActive(false);
        hud.CompletePanel = root;
        hud.Complete = complete;
        root.SetActive(false);
    }

    /// <summary>
    /// Same scheme as the complete panel, but here each group holds a single button: Button1 is
    /// home and Button2 is replay, whereas there Button1 holds both.
    /// </summary>
    static void BuildFailed(LevelHud hud, Transform p)
    {
        var root = ModalRoot("LevelFailedPanel", p);
        var card = Card("Card", root.Transform, new Vector2(640f, 420f), "MISSION FAILED", UiPalette.LevelRed);
        Text("Sub", card.Transform, TopCentre, new Vector2(0f, 96f), new Vector2(560f, 50f), "You were taken down. Try again, soldier.", 26f, TextAnchor.MiddleCenter, LevelMuted);
        var failed = root.AddComponent<LevelFailed>();
        failed.CashReward = CashRow(card.Transform, "CASH");
        var home = Node("Button1", card.Transform, BottomCentre, new Vector2(-120f, -28f), new Vector2(220f, 74f));
        hud.FailedHome = PanelButton("Home", home.Transform, "HOME", Grey, Centre, Vector2.Zero, new Vector2(220f, 74f), Sprite.Named("icon_home"));
        var replay = Node("Button2", card.Transform, BottomCentre, new Vector2(120f, -28f), new Vector2(220f, 74f));
        hud.FailedReplay = PanelButton("Replay", replay.Transform, "REPLAY", UiPalette.LevelBlue, Centre, Vector2.Zero, new Vector2(220f, 74f), Sprite.Named("icon_replay"));
        failed.Button1 = home.SceneObject;
        failed.Button2 = replay.SceneObject;
        home.SceneObject.SetActive(false);
        replay.SceneObject.SetActive(false);
        hud.FailedPanel = root;
        hud.Failed = failed;
        root.SetActive(false);
    }

    static void BuildPause(LevelHud hud, Transform p)
    {
        var root = ModalRoot("PausePanel", p);
        var card = Card("Card", root.Transform, new Vector2(620f, 440f), "PAUSED", Color.White);
        var pause = root.AddComponent<LevelPause>();

        Text("SensCaption", card.Transform, TopCentre, new Vector2(-60f, 110f), new Vector2(420f, 40f), "AIM SENSITIVITY", 24f, TextAnchor.MiddleLeft, LevelMuted, bold: true);
        // The text is typed in to agree with the slider's starting value of 3 below; change the
        // two together.
        pause.senTxt = Text("SensValue", card.Transform, TopCentre, new Vector2(190f, 110f), new Vector2(100f, 40f), "3.0", 30f, TextAnchor.MiddleRight, UiPalette.LevelGold, bold: true);
        var sliderRect = Node("SensSlider", card.Transform, TopCentre, new Vector2(0f, 170f), new Vector2(500f, 44f));
        // An almost invisible picture that accepts touches, so the slider can be grabbed anywhere
        // in its 500 by 44 area and not just on the thin track.
        Image(sliderRect, new Color(0f, 0f, 0f, 0.001f), null, touchable: true);
        var trackRect = Node("Track", sliderRect.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 12f), new Vector2(0f, 0.5f));
        // With the anchors on the left and right edges, the width of 0 means no difference from
        // the parent, so the track becomes 500 wide and keeps its own height of 12.
        trackRect.AnchorMax = new Vector2(1f, 0.5f);
        Image(trackRect, new Color(1f, 1f, 1f, 0.2f), Sprite.Named("rounded"));
        var fillRect = Fill("Fill", trackRect.Transform);
        Image(fillRect, UiPalette.LevelGold, Sprite.Named("rounded"));
        var handle = Node("Handle", trackRect.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
        handle.SizeDelta = new Vector2(40f, 40f);
        Image(handle, Color.White, Sprite.Named("circle"));
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        // Fill and handle are both children of the track, so they are placed along the same width.
        // The handle is held by its centre and is 40 wide, so at either end half of it, 20,
        // reaches past the track.
        slider.FillRect = fillRect;
        slider.HandleRect = handle;
        slider.MinValue = LevelPause.MinSensitivity;
        slider.MaxValue = LevelPause.MaxSensitivity;
        // Set without notification and before the listener is added, so building the panel does
        // not run updateSliderValue as if the player had moved the slider.
        slider.SetValueWithoutNotify(3f);
        slider.OnValueChanged.AddListener(pause.updateSliderValue);
        pause.SenSlider = slider;
        hud.SensitivitySlider = slider;

        hud.PauseOptions = PanelButton("Options", card.Transform, "OPTIONS", Grey, TopCentre, new Vector2(0f, 248f), new Vector2(300f, 64f), Sprite.Named("icon_settings"));
        // Resume and home sit 125 to either side of the centre and are 230 wide, which leaves 20
        // between them.
        hud.PauseResume = PanelButton("Resume", card.Transform, "RESUME", UiPalette.LevelGreen, BottomCentre, new Vector2(125f, -30f), new Vector2(230f, 74f), Sprite.Named("icon_play"));
        hud.PauseHome = PanelButton("Home", card.Transform, "HOME", Grey, BottomCentre, new Vector2(-125f, -30f), new Vector2(230f, 74f), Sprite.Named("icon_home"));
        hud.PausePanel = root;
        hud.Pause = pause;
        root.SetActive(false);
    }

    /// <summary>
    /// Both answers are only handed out through the LevelHud; unlike the other panels, this one has
    /// no component of its own on the root.
    /// </summary>
    static void BuildRateUs(LevelHud hud, Transform p)
    {
        var root = ModalRoot("RateUsPanel", p);
        var card = Card("Card", root.Transform, new Vector2(560f, 340f), "ENJOYING THE FIGHT?", UiPalette.LevelGold);
        Text("Ask", card.Transform, TopCentre, new Vector2(0f, 100f), new Vector2(480f, 90f), "Rate us and help other commandos find the game.", 26f, TextAnchor.MiddleCenter, Color.White);
        hud.RateLater = PanelButton("Later", card.Transform, "LATER", Grey, BottomCentre, new Vector2(-110f, -26f), new Vector2(200f, 70f));
        hud.RateNow = PanelButton("RateNow", card.Transform, "RATE", UiPalette.LevelGreen, BottomCentre, new Vector2(110f, -26f), new Vector2(200f, 70f), Sprite.Named("icon_star"));
        hud.RateUsPanel = root;
        root.SetActive(false);
    }

    /// <summary>
    /// Builds the cash row shared by the complete and failed panels, which differ only in the
    /// caption. Only the amount label is returned, because it is the one part that changes; it
    /// reads "0" until the panel's component writes to it.
    /// </summary>
    static Label CashRow(Transform card, string caption)
    {
        var row = Node("Cash", card, TopCentre, new Vector2(0f, 200f), new Vector2(380f, 70f));
        Image(row, Strip, Sprite.Named("rounded"));
        Text("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(150f, 44f), caption, 24f, TextAnchor.MiddleLeft, LevelMuted, bold: true)
            .GetComponent<UIRect>().Pivot = new Vector2(0f, 0.5f);
        Image(Node("Cash Note", row.Transform, new Vector2(1f, 0.5f), new Vector2(-156f, 0f), new Vector2(58f, 58f), new Vector2(1f, 0.5f)), UiPalette.LevelGold, Sprite.Named("icon_cash"));
        return Text("CashReward", row.Transform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(140f, 54f), "0", 38f, TextAnchor.MiddleRight, UiPalette.LevelGold, bold: true);
    }

    /// <summary>
    /// Draws three stars as plain decoration: no reference is kept and no result is consulted, so
    /// they look the same after every win.
    /// </summary>
    static void Stars(Transform card)
    {
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the X offsets are -76, 0 and 76. The middle star is 64 wide against
            // 50 and has the smaller Y, so it stands higher; the gap on each side of it is 76 - 32
            // - 25 = 19.
            float size = i == 1 ? 64f : 50f;
            Image(Node("Star" + i, card, TopCentre, new Vector2((i - 1) * 76f, i == 1 ? 92f : 104f), new Vector2(size, size)), UiPalette.LevelGold, Sprite.Named("icon_star"));
        }
    }
}
