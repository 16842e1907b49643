namespace Zolta.Engine;

/// <summary>What an animation track drives on its target.</summary>
public enum AnimationProperty { LocalPosition, LocalEulerAngles, LocalScale, Active, Float }
