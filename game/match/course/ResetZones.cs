using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>Marks out-of-course ground. What a ball touching it does is decided by its layer ("Default").</summary>
public sealed class CollisionResetZone : Component, ICollisionEnterHandler
{
    public void OnCollisionEnter(Collision collision)
    {
    }
}

/// <summary>Marks water. What a ball touching it does is decided by its layer ("Water").</summary>
public sealed class WaterResetZone : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
    }
}

/// <summary>Settings of the authoring step that merges track pieces' colliders into one mesh collider; no
/// behaviour in the game.</summary>
public sealed class TrackColliderBuilder : Component
{
    public List<GameObject> objectsToCombine = [];
    public bool removeSourceColliders = true;
    public MeshCollider? meshColliderRef;
}
