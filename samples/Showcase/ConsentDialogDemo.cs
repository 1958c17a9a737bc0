using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Vendors.Consent;
using Veltrane;
using Veltrane.Consent;

namespace Halvessa;

/// <summary>
/// --consent-dialog: once the start-up has asked for consent, the consent-management dialog opens over the game as
/// the settings window opens it, with the first service switched on, so both switch faces show; Save or Close ends
/// it and the answer is logged (and kept in the data folder).
/// </summary>
public sealed class ConsentDialogDemo : OverlayDemo
{
    private ConsentManagementDialog? dialog;

    private ConsentDialogDemo(Engine engine) : base(engine, "Consent Dialog Demo")
    {
    }

    public static ConsentDialogDemo Start(Engine engine) => new(engine);

    protected override bool CanOpen() =>
        Core.IsInitialized && Core.GetService<IConsentService>() is { } consent && consent.DidAskForConsent(ConsentType.Legal);

    protected override void Open()
    {
        Core.GetService<IConsentService>()!.OpenConsentManagementAsync().ContinueWith(t => Engine.Log.Info(t.IsCompletedSuccessfully && t.Result.IsSuccess
            ? $"[ConsentDemo] The dialog closed: {string.Join(", ", t.Result.Consents!.Select(c => $"{c.ServiceIdentifier} {c.Status}"))}."
            : $"[ConsentDemo] The dialog failed: {(t.IsCompletedSuccessfully ? t.Result.Error : t.Exception?.InnerException?.Message)}"),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        dialog = Engine.FindObjectOfType<ConsentManagementDialog>();
        if (dialog is { Switches.Count: > 1 })
            dialog.Switches[0].Switch.IsOn = true;
    }

    /// <summary>The dialog is on the screen with one switch per service, and the switched-on face differs from the off one.</summary>
    public override string? CheckCapture(FrameCapture capture)
    {
        if (dialog is not { IsAlive: true, Switches.Count: > 1 } shown)
            return "no consent dialog with two or more services is on the screen";
        var on = Sample(capture, shown.Switches[0].Switch);
        var off = Sample(capture, shown.Switches[1].Switch);
        if (Math.Abs(on.R - off.R) + Math.Abs(on.G - off.G) + Math.Abs(on.B - off.B) < 60)
            return string.Create(CultureInfo.InvariantCulture, $"the switched-on service shows {on}, too close to the switched-off one's {off}");
        return null;
    }

    private (byte R, byte G, byte B, byte A) Sample(FrameCapture capture, Component widget)
    {
        var rect = UIGeometry.ScreenRect(widget.GameObject.RectTransform!);
        return PixelAt(capture, new Vector2(rect.X + rect.Width * 0.5f, rect.Center.Y));
    }
}
