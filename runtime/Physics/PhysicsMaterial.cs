namespace Runtime.Physics;

/// <summary>
/// Friction and bounce of a collider's surface. A material is shared by the colliders that use it; a change reaches
/// contacts that begin after it. Like every asset it stays shared when an object is copied.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders that have none.</summary>
    public static PhysicsMaterial Default { get; } = new() { name = "Default" };

    public string name = "";

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float dynamicFriction = 0.6f;

    /// <summary>Friction at rest. The solver has one coefficient per contact: the larger of the two is used while at rest is not told apart.</summary>
    public float staticFriction = 0.6f;

    /// <summary>0 (no bounce) to 1 (no loss of normal speed).</summary>
    public float bounciness;

    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(string name) => this.name = name;

    /// <summary>The friction coefficient of a contact between two materials.</summary>
    public static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(Math.Max(0f, a.dynamicFriction), Math.Max(0f, b.dynamicFriction), Stronger(a.frictionCombine, b.frictionCombine));

    /// <summary>The restitution of a contact between two materials, in [0, 1].</summary>
    public static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Math.Clamp(Combine(a.bounciness, b.bounciness, Stronger(a.bounceCombine, b.bounceCombine)), 0f, 1f);

    private static PhysicsMaterialCombine Stronger(PhysicsMaterialCombine a, PhysicsMaterialCombine b) => Rank(a) >= Rank(b) ? a : b;

    private static int Rank(PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => 1,
        PhysicsMaterialCombine.Multiply => 2,
        PhysicsMaterialCombine.Maximum => 3,
        _ => 0,
    };

    private static float Combine(float a, float b, PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => Math.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Maximum => Math.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    public override string ToString() => name;
}
