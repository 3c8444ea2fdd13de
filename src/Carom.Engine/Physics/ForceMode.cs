namespace Carom.Engine.Physics;

/// <summary>How a force or torque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) acting over one physics step; mass matters.</summary>
    Force,
    /// <summary>An instant impulse (newton-seconds); mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration acting over one physics step; mass is ignored.</summary>
    Acceleration,
}
