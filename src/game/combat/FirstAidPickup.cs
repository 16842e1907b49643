using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// A first-aid kit lying in the level: using it gives back health up to the player's maximum and goes;
/// at full health it stays for later. The referee's figure and the health bar follow.
/// </summary>
public sealed class FirstAidPickup : Component, IUsableItem
{
    public const string ItemName = "First Aid";
    public int amount = 40;

    [NoCopy] OffScreenIndicator _indicator;

    public override void Start()
    {
        _indicator = SceneObject.FindFirst<OffScreenIndicator>();
        if (_indicator.IsAlive()) _indicator.Register(Transform, OffScreenIndicator.Pickup);
    }

    public override void OnDestroy()
    {
        if (_indicator.IsAlive()) _indicator.Unregister(Transform);
    }

    public string getNameOfItem() => ItemName;

    public void PickUpItem()
    {
        var player = SceneObject.FindFirst<FpsPlayer>();
        bool taken = player.IsAlive() && !player.dead && player.hitPoints < player.maximumHitPoints;
        PlayAt(taken ? "pickup" : "empty");
        if (!taken) return;
        player.hitPoints = MathF.Min(player.maximumHitPoints, player.hitPoints + amount);
        var manager = GameManager.instance;
        if (manager.IsAlive())
        {
            manager.playerHealth = player.hitPoints;
            if (manager.gamePlayConrtroller.IsAlive()) manager.gamePlayConrtroller.ShowHealedTo(player.hitPoints);
        }
        SceneObject.Destroy(SceneObject);
    }

    void PlayAt(string sound)
    {
        var clip = SoldierSounds.Lookup?.Invoke(sound);
        if (clip != null) AudioSource.PlayClipAtPoint(clip, Transform.Position, 0.75f);
    }

    /// <summary>A kit on its spot: the model and a box collider on the pickup layer for the use ray.</summary>
    public static FirstAidPickup Create(int amount, Transform parent)
    {
        var o = Models.FirstAidKit();
        o.Transform.SetParent(parent, false);
        SetLayer(o, GameLayers.Pickup);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(0.5f, 0.22f, 0.35f);
        box.Center = new System.Numerics.Vector3(0f, 0.11f, 0f);
        var p = o.AddComponent<FirstAidPickup>();
        p.amount = amount;
        return p;
    }

    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayer(o.Transform.GetChild(i).SceneObject, layer);
    }
}
