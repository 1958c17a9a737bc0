namespace Veltrane.Advertisements;

/// <summary>How the desktop's stand-in ads end (the app's "--ads" switch).</summary>
public enum AdsStandInOutcome
{
    /// <summary>The ads run as configured.</summary>
    Finished = 0,

    /// <summary>Every show fails after its show delay.</summary>
    Failed = 1,

    /// <summary>Every fullscreen ad is closed by the player a second after it appeared, unrewarded.</summary>
    Canceled = 2,

    /// <summary>Every preparation fails: the network has no ad.</summary>
    NoFill = 3,

    /// <summary>Ads are off for this player: the policies show none.</summary>
    Off = 4,
}

/// <summary>The node "AdsStandInConfig": the outcome every desktop stand-in of the advertising applies.</summary>
[Serializable]
public class AdsStandInConfig : ConfigNode
{
    public const string ConfigKey = "AdsStandInConfig";

    public string outcome = "finished";

    /// <summary>Kept for configurations that set it; the emulated ads take their timings from "AdvertisementsDummyConfigNode".</summary>
    public float seconds = 3f;

    public override string Key => ConfigKey;

    /// <summary>The configured outcome; an unknown word is logged and counts as finished.</summary>
    public AdsStandInOutcome Outcome
    {
        get
        {
            if (Parse(outcome) is { } parsed)
                return parsed;
            Log.ErrorFormat("[{0}] \"{1}\": outcome \"{2}\" is none of finished, failed, canceled, nofill, off; ads finish.", nameof(AdsStandInConfig), ConfigKey, outcome);
            return AdsStandInOutcome.Finished;
        }
    }

    /// <summary>The node of the running configuration.</summary>
    public static AdsStandInOutcome Current =>
        (Core.Config?.GetConfigNode<AdsStandInConfig>(ConfigKey) ?? new AdsStandInConfig()).Outcome;

    /// <summary>"finished", "failed", "canceled" (or "cancelled"), "nofill" or "off"; null for anything else.</summary>
    public static AdsStandInOutcome? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "finished" => AdsStandInOutcome.Finished,
        "failed" => AdsStandInOutcome.Failed,
        "canceled" or "cancelled" => AdsStandInOutcome.Canceled,
        "nofill" => AdsStandInOutcome.NoFill,
        "off" => AdsStandInOutcome.Off,
        _ => null,
    };
}
