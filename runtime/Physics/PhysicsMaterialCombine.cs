namespace Runtime.Physics;

/// <summary>
/// How the friction or bounciness of two touching colliders is combined. When the two differ, the one later in
/// this list wins (average &lt; minimum &lt; multiply &lt; maximum).
/// </summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}
