/*
 * Draws three images of the same colour side by side on a canvas, one without a material and two
 * with the grey-scale shaders, plain and maskable. The window is then read back at the centre of
 * each box. The uncoloured result must match the luminance of the shared colour, while the first
 * image shows that the effect stays with its material.
 */
using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Desktop.Tests;

/// <summary>Images whose material has a grey-scale UI shader are drawn in their luminance; others in colour.</summary>
[Collection("Window")]
public sealed class GrayscaleUIDrawingTests
{
    [DisplayFact]
    public void Grey_scale_materials_draw_an_image_in_its_luminance_and_leave_the_others_coloured()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240 });
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        Image Box(string name, float x, Material? material)
        {
            var rt = GameObject.CreateUI(name).RectTransform!;
            rt.SetParent(root.RectTransform!, false);
            // Anchors and pivot at zero make the anchored position the box's lower left corner,
            // measured from the canvas's lower left.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(x, 80f);
            rt.SizeDelta = new Vector2(80f, 80f);
            var image = rt.GameObject.AddComponent<Image>();
            image.Color = new Color(0.9f, 0.2f, 0.1f);
            image.Material = material;
            return image;
        }
        Box("Coloured", 20f, null);
        Box("Grey", 120f, new Material(UIDrawItem.GrayscaleShader));
        Box("GreyMasked", 220f, new Material(UIDrawItem.GrayscaleMaskableShader));

        string? seen = null;
        WindowCapture.Run(engine, "Grey UI", 4, capture =>
        {
            // Screen y counts from the top in the capture: the boxes span 80-160 from the bottom.
            var coloured = capture.Pixel(60, capture.Height - 120);
            // The box starts at x 120 and is 80 wide, so 160 is its centre; the others follow the
            // same sum.
            var grey = capture.Pixel(160, capture.Height - 120);
            var masked = capture.Pixel(260, capture.Height - 120);
            seen = $"coloured {coloured}, grey {grey}, masked {masked}";
            // 0.299 × 0.9 + 0.587 × 0.2 + 0.114 × 0.1 = 0.398, about 101 of 255.
            static bool Grey((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - p.G) <= 3 && Math.Abs(p.G - p.B) <= 3 && Math.Abs(p.R - 101) <= 8;
            if (!(coloured.R > 200 && coloured.G < 80))
                return $"the plain image is not red ({seen})";
            if (!Grey(grey) || !Grey(masked))
                return $"the grey-scale images are not drawn in their luminance ({seen})";
            return null;
        });
        // Still null if the callback never ran, so a run that checked nothing fails here.
        Assert.NotNull(seen);
    }
}
