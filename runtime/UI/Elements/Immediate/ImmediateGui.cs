using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;
using CanvasLabel = Runtime.UI.Label;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.UI.Elements.Immediate;

/// <summary>
/// The immediate-mode pass: an overlay canvas at sorting order 32,000 on which, every frame in late update, the
/// <see cref="OnGui"/> listeners run in the order they were added and draw what they ask for that frame only.
/// The objects are pooled; those a frame did not ask for are hidden. Rectangles are screen pixels from the top-left
/// corner (x, y, width, height); the pass converts them once to the canvas's bottom-left pixels.
/// </summary>
public sealed class ImmediateGui : Component
{
    public const int SortingOrder = 32_000;
    public const string ObjectName = "Immediate GUI";

    private readonly List<Action> listeners = new();
    private readonly List<RawImage> textures = new();
    private readonly List<CanvasLabel> labels = new();
    private readonly List<GuiButton> buttons = new();
    private Action[] running = [];
    private int textureCount, labelCount, buttonCount;
    private RectTransform? root;
    private GuiStyle? labelStyle;
    private GuiStyle? buttonStyle;

    /// <summary>The pass of the running engine: the one in the scene, or a new one kept across scene loads.</summary>
    public static ImmediateGui For(Engine engine)
    {
        foreach (var found in engine.FindObjectsOfType<ImmediateGui>())
            if (found.IsAlive)
                return found;
        var go = GameObject.CreateUI(ObjectName);
        go.KeepAcrossLoads();
        return go.AddComponent<ImmediateGui>();
    }

    /// <summary>Called every frame, in the order added, to draw that frame's controls.</summary>
    public event Action OnGui
    {
        add => listeners.Add(value);
        remove => listeners.Remove(value);
    }

    public int listenerCount => listeners.Count;

    protected internal override void Awake()
    {
        root = GameObject.RectTransform ?? throw new InvalidOperationException($"The immediate pass on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        GameObject.AddComponent<GraphicRaycaster>();
    }

    protected internal override void LateUpdate()
    {
        textureCount = labelCount = buttonCount = 0;
        if (running.Length < listeners.Count)
            running = new Action[listeners.Count];
        var count = listeners.Count;
        listeners.CopyTo(running);
        for (var i = 0; i < count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, this);
            }
            running[i] = null!;
        }
        Hide(textures, textureCount);
        Hide(labels, labelCount);
        Hide(buttons, buttonCount);
    }

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="rect"/> this frame.</summary>
    public void DrawTexture(Rect rect, Texture2D texture)
    {
        var image = Take(textures, ref textureCount, () => MakeChild("Texture").AddComponent<RawImage>());
        image.RaycastTarget = false;
        image.Texture = texture;
        Place(image.RectTransform, rect);
    }

    /// <summary>Draws a text in <paramref name="rect"/> this frame.</summary>
    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        var label = Take(labels, ref labelCount, () => MakeChild("Label").AddComponent<CanvasLabel>());
        label.RaycastTarget = false;
        Style(label, text, style ?? (labelStyle ??= GuiStyle.Copy("label")), Contains(rect));
        Place(label.RectTransform, rect);
    }

    /// <summary>Draws a button this frame; true in the pass after a click on it.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        var button = Take(buttons, ref buttonCount, MakeButton);
        Style(button.Label, text, style ?? (buttonStyle ??= GuiStyle.Copy("button")), Contains(rect));
        Place(button.RectTransform, rect);
        var clicked = button.Clicked;
        button.Clicked = false;
        return clicked;
    }

    private bool Contains(Rect rect)
    {
        var pointer = Engine.Input.MousePosition;
        var y = Engine.Screen.Height - pointer.Y;
        return pointer.X >= rect.X && pointer.X <= rect.XMax && y >= rect.Y && y <= rect.YMax;
    }

    private static void Style(CanvasLabel label, string text, GuiStyle style, bool hovered)
    {
        label.Text = text ?? "";
        label.FontSize = style.fontSize;
        label.Alignment = style.alignment;
        label.HorizontalOverflow = style.wordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Color = ElementView.Clamp((hovered ? style.hover : style.normal).textColor);
    }

    /// <summary>A rectangle from the top left of the screen, as the canvas's bottom-left pixels.</summary>
    private void Place(RectTransform rt, Rect rect)
    {
        var position = new Vector2(rect.X, Engine.Screen.Height - rect.Y - rect.Height);
        var size = new Vector2(MathF.Max(0f, rect.Width), MathF.Max(0f, rect.Height));
        if (rt.AnchoredPosition != position)
            rt.AnchoredPosition = position;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
    }

    private static T Take<T>(List<T> pool, ref int used, Func<T> make) where T : Component
    {
        if (used == pool.Count)
            pool.Add(make());
        var item = pool[used++];
        if (!item.GameObject.ActiveSelf)
            item.GameObject.SetActive(true);
        return item;
    }

    private static void Hide<T>(List<T> pool, int used) where T : Component
    {
        for (var i = used; i < pool.Count; i++)
            if (pool[i].GameObject.ActiveSelf)
                pool[i].GameObject.SetActive(false);
    }

    private GameObject MakeChild(string name)
    {
        var go = GameObject.CreateUI(name);
        var rt = go.RectTransform!;
        rt.SetParent(root!, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        return go;
    }

    private GuiButton MakeButton()
    {
        var go = MakeChild("Button");
        var face = go.AddComponent<Image>();
        face.Color = new Color(0.22f, 0.22f, 0.22f, 0.9f);
        var button = go.AddComponent<GuiButton>();
        var text = GameObject.CreateUI("Text").RectTransform!;
        text.SetParent(go.RectTransform!, false);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = Vector2.Zero;
        button.Label = text.GameObject.AddComponent<CanvasLabel>();
        button.Label.RaycastTarget = false;
        return button;
    }

    /// <summary>One pooled button: it remembers a click until the next pass asks.</summary>
    internal sealed class GuiButton : Component, IPointerClickHandler
    {
        public CanvasLabel Label { get; set; } = null!;

        public bool Clicked { get; set; }

        public RectTransform RectTransform => GameObject.RectTransform!;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.Button == PointerButton.Left)
                Clicked = true;
        }
    }
}
