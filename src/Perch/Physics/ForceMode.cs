namespace Perch.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step only.</summary>
    Force,

    /// <summary>An acceleration in m/s² acting over the next physics step only (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: velocity changes by impulse/mass at once.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, at once (mass ignored).</summary>
    VelocityChange,
}
