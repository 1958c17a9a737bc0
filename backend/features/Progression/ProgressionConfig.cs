namespace Tarvik.Backend.Progression;

/// <summary>The venues and their rewards, as the backend sends them under "applicationData" at the start.</summary>
[Serializable]
public class ProgressionConfig
{
    /// <summary>The application-data (and title-data) key.</summary>
    public const string ApplicationDataKey = "progressionConfig";

    public List<VenueData> venues = new();
}
