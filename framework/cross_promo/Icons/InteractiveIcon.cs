using Runtime.Rendering;

namespace Veltrane.CrossPromo;

/// <summary>
/// A tappable picture of a promoted app, still or animated: its picture loads when it is shown, the first successful
/// load counts one impression, a tap goes through the service's click chain.
/// </summary>
public class InteractiveIcon : IAd
{
    public readonly string id;
    public readonly string asset;
    private DisplayedAdInfo adInfo;
    private IconDisplay? iconDisplay;
    private bool impressionTracked;
    private readonly InteractiveIconsController controller;

    public InteractiveIcon(string identifier, string assetUrl, DisplayedAdInfo adInfo, InteractiveIconsController controller)
    {
        id = identifier;
        asset = assetUrl;
        this.adInfo = adInfo;
        this.controller = controller;
    }

    public virtual event Action? Shown;

    public virtual event Action? Hidden;

    public virtual event Action? ShowFailed;

    public virtual event Action? Clicked;

    public bool IsVisible { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The picture shown now, once the display has one.</summary>
    public Texture2D? Tex => IsReady ? iconDisplay!.Tex : null;

    public bool IsReady => iconDisplay is { IsReady: true } && iconDisplay.Tex is not null;

    public IconDisplay? Display => iconDisplay;

    /// <summary>The record of the ad as the service reports it (the live one; <see cref="DisplayedAdInfo"/> is a copy).</summary>
    internal DisplayedAdInfo AdInfo => adInfo;

    public virtual DisplayedAdInfo DisplayedAdInfo => adInfo;

    public virtual void Show()
    {
        if (IsUnloaded || iconDisplay is not null)
            return;
        iconDisplay = new IconDisplay(Core.Host, id, asset, OnIconDisplayed);
    }

    private void OnIconDisplayed(bool success)
    {
        if (IsUnloaded)
            return;
        IsVisible = success;
        if (success)
        {
            Impress();
            Shown?.Invoke();
        }
        else
        {
            ShowFailed?.Invoke();
        }
    }

    public virtual void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        controller.AdHost?.ExecuteImpression(AdUnit.InteractiveIcon, DisplayedAdInfo, false);
    }

    /// <summary>Detached from its caller: the tap's click chain runs on and raises <see cref="Clicked"/> when it ends.</summary>
    public virtual void Click() => _ = ClickAsync();

    private async Task ClickAsync()
    {
        try
        {
            var clicked = controller.AdHost is { } host && await host.ExecuteClickAsync(AdUnit.InteractiveIcon, adInfo);
            adInfo.alreadyClicked = clicked;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Click of icon {0} failed: {1}", id, e.Message);
        }
        Clicked?.Invoke();
    }

    public virtual void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        Hidden?.Invoke();
    }

    public virtual void Destroy()
    {
        IsVisible = false;
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        controller.OnAdUnloaded(id);
        iconDisplay?.Dispose();
    }

    public virtual void AddTrackingParam(string key, string value) => adInfo.trackingEvents?.AddParameter(key, value);
}
