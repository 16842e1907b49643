using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Owner of the mission table. The first live instance wins and persists across scene loads;
/// a later copy removes its own object, so its table is never used.
/// </summary>
public sealed class GameData : Component
{
    public Mission[] Missions = Array.Empty<Mission>();

    public static GameData Instance;

    public override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        else SceneObject.Destroy(SceneObject);
        SceneObject.Persist(SceneObject);
    }

    public Level getSelectedLevel(int _missionNumber, int _levelNumber) => Missions[_missionNumber].Levels[_levelNumber];

    public Mission getSelectedMission(int _missionNumber) => Missions[_missionNumber];

    /// <summary>An object named "GameData" holding the table from content/mission.json.</summary>
    public static GameData Create(Transform parent = null)
    {
        var obj = new SceneObject("GameData", parent);
        var data = obj.AddComponent<GameData>();
        // Outside a scene build Awake has already run: a losing copy shares the winner's table.
        if (Instance.IsAlive() && Instance != data) data.Missions = Instance.Missions;
        else
        {
            // A broken table is reported and leaves the table empty; the rest of the scene still builds.
            try { data.Missions = MissionTable.Load(); }
            catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
            {
                Log.Error($"{MissionTable.DefaultFile} unreadable: {e.Message}");
            }
        }
        return data;
    }
}
