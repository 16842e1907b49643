namespace Zolta.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, integrated over the step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared, integrated over the step (mass ignored).</summary>
    Acceleration,
}
