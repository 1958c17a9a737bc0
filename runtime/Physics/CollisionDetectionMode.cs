namespace Runtime.Physics;

/// <summary>
/// Whether a body is checked for passing through thin colliders between two steps. Every continuous mode sweeps
/// the body along the path of its last step.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
