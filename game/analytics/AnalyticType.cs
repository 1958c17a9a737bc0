namespace Project.Analytics;

/// <summary>Where an event goes.</summary>
public enum AnalyticType
{
    /// <summary>The analytics vendor, then Firebase.</summary>
    ALL = 0,
    FIREBASE_ONLY = 1,
    DEV_TO_DEV_ONLY = 2,
}
