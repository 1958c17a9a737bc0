namespace Vendors.GameServices;

/// <summary>One achievement as the platform loads it: its platform id and whether it is completed.</summary>
public sealed record PlatformAchievement(string Id, bool Completed);
