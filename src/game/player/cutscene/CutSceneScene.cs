using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The helicopter insertion scene that the main menu's play button opens.</summary>
public static class CutSceneScene
{
    public const string Name = "CutScene";

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    public static CutSceneController Build()
    {
        var controller = new SceneObject("CutSceneController").AddComponent<CutSceneController>();
        var drops = new SceneObject("PlayerPositions");
        controller.playerPositions = new SceneObject[LevelLayouts.Count];
        for (int i = 0; i < controller.playerPositions.Length; i++)
            controller.playerPositions[i] = new SceneObject($"Drop{i + 1:00}", drops.Transform);
        controller.flyHelicopter = new SceneObject("FlyHelicopter");
        controller.flyHelicopter.SetActive(false);
        controller.fadeImage = new SceneObject("Fade");
        controller.fadeImage.AddComponent<Animator>();
        controller.helicopterCamera = new SceneObject("HelicopterCamera");
        controller.helicopter = new SceneObject("IntroHelicopter");
        controller.camera1 = new SceneObject("Camera1");
        controller.jumpButton = new SceneObject("JumpButton");
        controller.jumpButton.SetActive(false);
        controller.openParachuteBtn = new SceneObject("OpenParachuteButton");
        controller.openParachuteBtn.SetActive(false);
        return controller;
    }
}
