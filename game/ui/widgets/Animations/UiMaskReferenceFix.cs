using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>Clears the sprite of the image on its object when the object is destroyed, so a mask keeps no reference to it.</summary>
public sealed class UiMaskReferenceFix : Component
{
    // Taken while alive: a destroyed object no longer answers component lookups.
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnDestroy()
    {
        if (image is not null)
            image.Sprite = null;
    }
}
