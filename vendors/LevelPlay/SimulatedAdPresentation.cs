using System.Globalization;

namespace Vendors.LevelPlay;

/// <summary>An ad on screen as the overlay draws it: what it is, its countdown, and the player's tap and close.</summary>
public sealed class SimulatedAdPresentation
{
    private readonly TimeProvider time;
    private readonly long shownAt;
    private readonly Action clicked;
    private readonly Action closed;

    internal SimulatedAdPresentation(string format, LevelPlayAdInfo info, double ecpm, TimeProvider time, TimeSpan countdown, Action clicked, Action closed)
    {
        Format = format;
        Info = info;
        Ecpm = ecpm;
        this.time = time;
        Countdown = countdown;
        this.clicked = clicked;
        this.closed = closed;
        shownAt = time.GetTimestamp();
    }

    /// <summary>"INTERSTITIAL", "REWARDED" or "BANNER".</summary>
    public string Format { get; }

    public LevelPlayAdInfo Info { get; }

    public string AdUnitId => Info.AdUnitId;

    public string Network => Info.AdNetwork;

    public string? Placement => Info.Placement;

    /// <summary>USD a thousand impressions.</summary>
    public double Ecpm { get; }

    public TimeSpan Countdown { get; }

    public double SecondsLeft => Math.Max(0, (Countdown - time.GetElapsedTime(shownAt)).TotalSeconds);

    /// <summary>The countdown has ended: the close button shows.</summary>
    public bool CanClose => SecondsLeft <= 0;

    /// <summary>"INTERSTITIAL · sim-int-b · SimNet B · eCPM 6.42 USD".</summary>
    public string Label => string.Format(CultureInfo.InvariantCulture, "{0} \u00b7 {1} \u00b7 {2} \u00b7 eCPM {3:0.00} USD", Format, AdUnitId, Network, Ecpm);

    public void Click() => clicked();

    /// <summary>The close button: ends the ad once its countdown has ended.</summary>
    public void Close()
    {
        if (CanClose)
            closed();
    }
}
