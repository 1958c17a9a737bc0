using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Runtime.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a raycast-target flag (pointer rays stop on it), and geometry built
/// in its rect transform's local space. Graphics draw in depth-first order, later ones on top.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Pointer rays stop on this graphic (and the events go to it and its ancestors).</summary>
    [SerializeField] private bool raycastTarget = true;

    public bool RaycastTarget { get => raycastTarget; set => UISystem.SetTouch(this, ref raycastTarget, value); }

    /// <summary>Clipped by the masks above it.</summary>
    [SerializeField] private bool maskable = true;

    public bool Maskable { get => maskable; set => UISystem.SetTouch(this, ref maskable, value); }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    [SerializeField] private Material? material;

    /// <summary>A material for effects that read it (its colour and properties); drawing uses the graphic's own colour.</summary>
    public Material? Material { get => material; set => material = value; }

    public Material? MaterialForRendering => material;

    /// <summary>The texture the geometry samples; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Fills the mesh in local space.</summary>
    public virtual void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), color);

    /// <summary>Whether a screen point inside the rectangle hits (images may refine this).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Fades the colour's alpha over time.</summary>
    public Tweener<float> CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        this.TweenFade(alpha, duration).SetUpdate(ignoreTimeScale);

    /// <summary>Fades the colour (with its alpha, or keeping it) over time.</summary>
    public Tweener<Color> CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        var end = useAlpha ? target : target with { A = color.A };
        return this.TweenColor(end, duration).SetUpdate(ignoreTimeScale);
    }

    /// <summary>Kept for callers that mark graphics changed; geometry is rebuilt every frame it is drawn.</summary>
    public void SetAllDirty() { }

    public void SetVerticesDirty() { }

    public void SetLayoutDirty() { }

    protected internal override void Awake() => _ = RectTransform;
}
