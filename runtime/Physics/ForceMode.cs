namespace Runtime.Physics;

/// <summary>How a force added to a body acts. The numbers are the ones content and game data use.</summary>
public enum ForceMode
{
    /// <summary>A force: divided by the mass, applied over the next physics step.</summary>
    Force = 0,

    /// <summary>An instant impulse: divided by the mass, changes the velocity at once.</summary>
    Impulse = 1,

    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration = 5,
}
