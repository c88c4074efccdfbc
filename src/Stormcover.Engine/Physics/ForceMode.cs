namespace Stormcover.Engine;

/// <summary>How a force given to a rigid body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: mass matters.</summary>
    Force,
    /// <summary>An acceleration over one physics step: mass is ignored.</summary>
    Acceleration,
    /// <summary>An instant kick: mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity: mass is ignored.</summary>
    VelocityChange,
}
