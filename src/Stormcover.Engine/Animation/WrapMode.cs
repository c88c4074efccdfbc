namespace Stormcover.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (on a clip: play once).</summary>
    Default = 0,
    /// <summary>Stop at the end, leaving the last pose.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the last pose and keep counting as playing.</summary>
    ClampForever = 8,
}
