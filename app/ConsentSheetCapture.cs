using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Vendors.Consent;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the consent SDK's first layer is up, read from the sheet's state: its three
/// buttons and two links lie inside the picture, and its panel shows its face colour inside its rectangle.
/// </summary>
public sealed class ConsentSheetCapture(Engine engine)
{
    /// <summary>The first layer is on screen, so the picture is this check's.</summary>
    public bool IsUp => Sheet is not null;

    private ConsentFirstLayerSheet? Sheet => engine.FindObjectOfType<ConsentFirstLayerSheet>() is { IsAlive: true, IsAnswered: false } sheet ? sheet : null;

    public string? Check(FrameCapture capture)
    {
        if (Sheet is not { Panel: { } panel } sheet)
            return "the consent sheet is not up";
        var screen = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        foreach (var (name, button) in new[] { ("Accept all", sheet.AcceptAllButton), ("Deny all", sheet.DenyAllButton), ("Settings", sheet.SettingsButton),
                     ("Privacy policy", sheet.PrivacyPolicyLink), ("Terms", sheet.TermsLink) })
        {
            if (button?.GameObject.RectTransform is not { } rect)
                return $"the consent sheet has no {name}";
            var at = UIGeometry.ScreenRect(rect);
            if (at.X < screen.X || at.Y < screen.Y || at.X + at.Width > screen.Width || at.Y + at.Height > screen.Height)
                return $"the consent sheet's {name} lies outside the picture ({at})";
        }
        var face = ConsentFirstLayerSheet.PanelColor;
        var (r, g, b) = ((int)(face.R * 255), (int)(face.G * 255), (int)(face.B * 255));
        var points = CaptureGrid.Points(capture, engine.Screen, UIGeometry.ScreenRect(panel), 24, 12).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var matching = points.Count(p => Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) < 30);
        return points.Count > 0 && matching >= points.Count / 3 ? null
            : $"the consent sheet's panel shows its face colour at {matching} of {points.Count} places";
    }
}
