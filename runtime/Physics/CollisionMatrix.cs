using Runtime.Scenes;

namespace Runtime.Physics;

/// <summary>Which of the 32 layers collide with which; every pair collides until told otherwise. Symmetric.</summary>
public sealed class CollisionMatrix
{
    private readonly int[] masks = new int[Layers.Count];

    public CollisionMatrix() => Array.Fill(masks, -1);

    /// <summary>Raised after a pair changed, so live contacts can be re-checked.</summary>
    internal event Action? Changed;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            masks[layerA] &= ~(1 << layerB);
            masks[layerB] &= ~(1 << layerA);
        }
        else
        {
            masks[layerA] |= 1 << layerB;
            masks[layerB] |= 1 << layerA;
        }
        Changed?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return !Collides(layerA, layerB);
    }

    /// <summary>The layers a layer collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return masks[layer];
    }

    internal bool Collides(int layerA, int layerB) => (masks[layerA] & (1 << layerB)) != 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count)
            throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }
}
