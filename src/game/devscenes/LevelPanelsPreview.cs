using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A look at the gameplay scene's HUD and panels without playing to them: "LevelPanels" builds the
/// gameplay scene and opens the panel named in the environment variable ZOLTA_PANEL ("hud", "complete",
/// "failed", "pause", "rateus", "hint", "pickup", "subtitles" (the hint and three subtitle lines); the objective panel otherwise), buttons revealed.
/// </summary>
public static class LevelPanelsPreview
{
    public const string Name = "LevelPanels";

    [SceneBuilder(Name)]
    static void Build()
    {
        ZoltaGameScene.Build();
        new SceneObject("PanelPreview").AddComponent<PanelPreview>().panel = Environment.GetEnvironmentVariable("ZOLTA_PANEL") ?? "";
    }

    sealed class PanelPreview : Component
    {
        public string panel;

        public override void Start()
        {
            var c = SceneObject.FindFirst<GameplayController>();
            if (c == null || panel == "" || panel == "objective") return;
            c._levelObjectivePanel.GetComponent<LevelObjective>().ClosePanel();
            switch (panel)
            {
                case "complete": Reveal(c._levelComplete); break;
                case "failed": Reveal(c._levelFailed); break;
                case "pause": c.GamePause(); break;
                case "rateus": Reveal(c._levelComplete); c.rateUsPanel_On(); break;
                case "pickup": SceneObject.FindFirst<InputControl>().ShowPickUpControls(true, "AK47"); break;
                case "hint": break;
                case "subtitles":
                    var subtitles = SceneObject.FindFirst<SubtitleOverlay>();
                    subtitles?.Say("SOLDIER", "BEHIND", "\"He's here! Take him down!\"");
                    subtitles?.Say("SOLDIER", "RIGHT", "\"Contact! Open fire!\"");
                    subtitles?.Say("YOU", null, "[grunt of pain]");
                    break;
                default: c.changeGun.SetActive(false); break;
            }
        }

        static void Reveal(SceneObject panel)
        {
            panel.SetActive(true);
            foreach (var name in new[] { "Button1", "Button2" })
                panel.Transform.FindDeep(name)?.SceneObject.SetActive(true);
        }
    }
}
