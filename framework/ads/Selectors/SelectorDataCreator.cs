/*
 * Supplies a fresh, mediation-only parameter record on each call, so a holder that edits its
 * patterns, as PatternSelectorConfigNode.Validate does, changes only its own.
 */
using Veltrane.CrossPromo;

namespace Veltrane.Advertisements.Selectors;

/// <summary>The pattern selector's parameters when nothing else is known: mediation every time.</summary>
public static class SelectorDataCreator
{
    /// <summary>
    /// Milliseconds: 45000 gives 45 seconds.
    /// </summary>
    public const int DefaultTimeout = 45000;

    /// <summary>
    /// "cmm" is filled in although payerPatternOn is false.
    /// </summary>
    public static SelectorData CreateDefaultSelector() => new()
    {
        defaultPattern = PatternSelectorConfigNode.defaultPatternString,
        payerPatternOn = false,
        payerPattern = "cmm",
        ecpmOn = false,
        loopPayerPattern = false,
        persistData = true,
        openRtbBidFloor = 0f,
        ecpmThreshold = 0.01f,
        timeoutMs = DefaultTimeout,
        useOpenRtbInNoFill = true,
    };
}
