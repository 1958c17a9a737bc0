using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.UI;
using Vendors.Facebook;
using Veltrane;
using Veltrane.Facebook;

namespace Halvessa;

/// <summary>
/// --social-sheet: once the social network's SDK has started, its login sheet opens over the game as the tester
/// console's "Facebook" section opens it in a window ("Continue as Halvessa Player", Continue and Cancel); the
/// choice is logged without the token.
/// </summary>
public sealed class SocialSheetDemo : OverlayDemo
{
    private FacebookSheet? sheet;

    private SocialSheetDemo(Engine engine) : base(engine, "Social Sheet Demo")
    {
    }

    public static SocialSheetDemo Start(Engine engine) => new(engine);

    protected override bool CanOpen() => Core.IsInitialized && Core.GetService<FacebookService>() is { IsSdkInitialized: true };

    protected override void Open()
    {
        var social = Core.GetService<FacebookService>()!;
        // The sheet shows wherever the game draws, headless captures included.
        social.Sdk!.Interactive = true;
        social.FacebookLogin([FacebookLoginPermissions.PublicProfile], result => Engine.Log.Info("[SocialSheetDemo] " + result));
        sheet = social.Sdk.Sheet;
    }

    /// <summary>The sheet is on the screen, its Continue button in the network's blue over the white panel.</summary>
    public override string? CheckCapture(FrameCapture capture)
    {
        if (sheet is not { IsAlive: true, AcceptButton: { } accept, CancelButton: { } cancel })
            return "no login sheet is on the screen";
        var blue = Sample(capture, accept);
        var grey = Sample(capture, cancel);
        if (blue.B < blue.R + 40 || Math.Abs(blue.R - grey.R) < 60)
            return string.Create(CultureInfo.InvariantCulture, $"the Continue button shows {blue}, the Cancel button {grey}");
        return null;
    }

    private (byte R, byte G, byte B, byte A) Sample(FrameCapture capture, Runtime.Scenes.Component widget)
    {
        var rect = UIGeometry.ScreenRect(widget.GameObject.RectTransform!);
        return PixelAt(capture, new Vector2(rect.X + 12, rect.Center.Y));
    }
}
