namespace Zolta.Game;

/// <summary>
/// Marks a static method that makes a level's actors of one kind, so every level build uses it without
/// being told: a soldier factory is <c>SceneObject M(SoldierEntry entry, Transform parent)</c>, a pickup factory
/// takes a <see cref="PickupEntry"/>, a barrel factory a <see cref="BarrelEntry"/>. A soldier factory names the
/// hit receiver component it puts on every body-part collider, so level checks can look for it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LevelActorFactoryAttribute : Attribute
{
    public LevelActorFactoryAttribute(LevelActorKind kind) { Kind = kind; }
    public LevelActorKind Kind { get; }
    public Type HitReceiver { get; set; }
}
