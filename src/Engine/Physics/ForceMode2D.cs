namespace Engine.Physics;

public enum ForceMode2D
{
    /// <summary>Continuous force, applied over the next physics step.</summary>
    Force = 0,
    /// <summary>Instant change of momentum.</summary>
    Impulse = 1,
}
