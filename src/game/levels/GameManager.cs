/*
 * Keeps the score of one level and decides win or loss. GameplayController hands it the level
 * through setCurrentLevel, health reports arrive through the HealthSink hook it fills in Start,
 * and kills arrive through updateTerroristKills. These calls move gameState, and CheckGameStatus
 * turns a final state into a controller call. A last kill only sets the state; the complete panel
 * waits for the next check, which a health report brings.
 */
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// The referee of the level being played: counts the targets down, takes the player's health reports
/// and hands a final state to the gameplay controller at the next status check.
/// </summary>
public sealed class GameManager : Component, IPlayerHealthSink
{
    public static GameManager instance;

    public GameState gameState = GameState.Gameplay;
    public GameplayController gamePlayConrtroller;
    public Level currentLevel;
    public float playerHealth = 100f;
    public Transform playerRoot;
    public Transform levelsRoot;
    public Transform hudRoot;
    public int totalTarget;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        gamePlayConrtroller = SceneObject.FindFirst<GameplayController>();
        gameState = GameState.Gameplay;
    }

    public override void Start()
    {
        FpsHooks.HealthSink = this;
    }

    public override void OnDestroy()
    {
        // Another manager may have registered since, so the hook is cleared only while it still
        // points here.
        if (ReferenceEquals(FpsHooks.HealthSink, this)) FpsHooks.HealthSink = null;
        if (instance == this) instance = null;
    }

    public void setCurrentLevel(Level lvl)
    {
        currentLevel = lvl;
        if (lvl == null) { Log.Error("GameManager: no level to play"); return; }
        totalTarget = lvl.target;
        if (!Controller("setCurrentLevel")) return;
        gamePlayConrtroller.updateTargetTxt(totalTarget, lvl.target);
    }

    public void setPlayerHealth(float remainingHealth)
    {
        playerHealth = remainingHealth;
        if (!Controller("setPlayerHealth")) return;
        bool dead = FpsPlayer.IsDeadAt(playerHealth);
        // A dead player's bar reads empty, and the game-over sound plays once.
        gamePlayConrtroller.SetPlayerHealth(dead ? 0f : remainingHealth);
        if (dead)
        {
            // Dying after the last target has fallen still counts as a win: with totalTarget at 0
            // the state becomes Completed, with 1 or more left Failed.
            if (totalTarget <= 0)
            {
                if (gameState != GameState.Completed) gameState = GameState.Completed;
            }
            else if (gameState != GameState.Failed) gameState = GameState.Failed;
        }
        // On a win this must follow SetPlayerHealth, which raises the failed panel at death;
        // LevelCompleted takes it down again and books the reward only once.
        CheckGameStatus();
    }

    public void updateTerroristKills()
    {
        // Tested before the decrement, so 1 here means this kill is the last: 1 becomes 0 below
        // and the state Completed.
        if (totalTarget == 1)
        {
            var input = SceneObject.FindFirst<InputControl>();
            if (input == null) { Log.Error("GameManager: no InputControl for the last target's slow motion"); return; }
            input.allowSlomoEffetct(true, 3f);
        }
        totalTarget--;
        if (totalTarget <= 0 && gameState != GameState.Completed) gameState = GameState.Completed;
        if (!Controller("updateTerroristKills")) return;
        if (currentLevel == null) { Log.Error("GameManager: no current level"); return; }
        gamePlayConrtroller.updateTargetTxt(totalTarget, currentLevel.target);
    }

    public void CheckGameStatus()
    {
        switch (gameState)
        {
            case GameState.Failed:
                if (Controller("CheckGameStatus")) gamePlayConrtroller.LevelFailed();
                break;
            case GameState.Completed:
                if (Controller("CheckGameStatus")) gamePlayConrtroller.LevelCompleted();
                break;
        }
    }

    bool Controller(string where)
    {
        if (gamePlayConrtroller.IsAlive()) return true;
        Log.Error($"GameManager.{where}: no gameplay controller in the scene");
        return false;
    }
}
