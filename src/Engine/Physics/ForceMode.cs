namespace Doubleroll.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector. All take effect in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one step: Δv = F / m × dt.</summary>
    Force,

    /// <summary>An acceleration in units/s², acting for one step whatever the mass: Δv = a × dt.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: Δv = J / m.</summary>
    Impulse,

    /// <summary>A change of velocity in units/s, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
