using Runtime.Scenes;

namespace Utils;

public static partial class MoreUtils
{
    /// <summary>Sets the layer of the object and, depth first, of every descendant.</summary>
    public static void SetLayerRecursively(Transform transform, int layerNumber)
    {
        transform.GameObject.Layer = layerNumber;
        foreach (var child in transform.Children)
            SetLayerRecursively(child, layerNumber);
    }
}
