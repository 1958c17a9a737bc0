namespace Runtime.Device;

/// <summary>Whether the internet can be reached, and how; the numbers are the ones stored data uses.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
