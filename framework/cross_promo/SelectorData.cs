using System.Globalization;
using System.Text;

namespace Veltrane.CrossPromo;

/// <summary>
/// The pattern selector's parameters for one ad unit, as the house-ad server sends them with each queue and as the
/// selector's node keeps a manual copy. Keys the server leaves out keep these constructor defaults; the selector's own
/// fallback record has other values.
/// </summary>
[Serializable]
public class SelectorData
{
    public const string InitialDefaultPattern = "mmmm";
    public const string InitialPayerPattern = "mcm";

    public string adUnit = "";
    public string defaultPattern = InitialDefaultPattern;
    public bool payerPatternOn;
    public string payerPattern = InitialPayerPattern;
    public bool ecpmOn;
    public float ecpmThreshold;
    public int timeoutMs;
    public bool loopPayerPattern;
    public bool persistData = true;
    public bool useOpenRtbInNoFill = true;
    public float openRtbBidFloor;

    /// <summary>One line for logs: only what differs from the initial patterns, the threshold when the revenue rule is on, always the time limit.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        if (defaultPattern != InitialDefaultPattern)
            text.Append("D: ").Append(defaultPattern).Append(", ");
        if (payerPattern != InitialPayerPattern)
            text.Append("Payer: ").Append(payerPattern).Append(", ");
        if (ecpmOn)
            text.AppendFormat(CultureInfo.InvariantCulture, "eCPM: {0}, ", ecpmThreshold);
        text.AppendFormat(CultureInfo.InvariantCulture, "Timeout: {0}, ", timeoutMs);
        return text.ToString();
    }
}
