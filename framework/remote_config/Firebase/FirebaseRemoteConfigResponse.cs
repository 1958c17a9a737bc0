namespace Veltrane.Firebase;

/// <summary>A remote-configuration answer as a plain map of entries (kept for platform implementations that read one whole).</summary>
[Serializable]
public class FirebaseRemoteConfigResponse
{
    public Dictionary<string, string> entries = new(StringComparer.Ordinal);
}
