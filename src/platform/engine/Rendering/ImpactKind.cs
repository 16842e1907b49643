namespace Zolta.Engine;

/// <summary>What a bullet hit, which decides the puff it throws up.</summary>
public enum ImpactKind { Dust, Sparks, Blood, Wood }

/// <summary>Marks left on surfaces.</summary>
public enum DecalKind { BulletHole, Scorch, Blood }

/// <summary>How the host draws a particle.</summary>
public enum ParticleShape : byte
{
    /// <summary>A soft round puff (smoke, dust), alpha-blended.</summary>
    Puff,
    /// <summary>A bright additive glow (flash, fireball).</summary>
    Glow,
    /// <summary>A short streak along its velocity (sparks).</summary>
    Streak,
    /// <summary>A small solid square (debris, blood drops).</summary>
    Chip,
}
