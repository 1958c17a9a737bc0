using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace UI.Widgets;

/// <summary>Scrolls a material's main texture by <see cref="scrollSpeed"/> texture units a second; destroyed, it puts the offset back to zero.</summary>
public sealed class TextureOffsetAnimation : Component
{
    public Material? targetMaterial;
    public Vector2 scrollSpeed = Vector2.One;
    [NonSerialized] public Vector2 currentOffset;

    protected override void Update()
    {
        if (targetMaterial is null)
            return;
        currentOffset += scrollSpeed * GameObject.Engine.Time.DeltaTime;
        targetMaterial.MainTextureOffset = currentOffset;
    }

    // The material is a shared asset: left scrolled, every later user would start offset.
    protected override void OnDestroy()
    {
        if (targetMaterial is not null)
            targetMaterial.MainTextureOffset = Vector2.Zero;
    }
}
