namespace Project.ConfigDiff;

/// <summary>Where a configuration diff comes from; later sources win on equal keys.</summary>
public enum ConfigDiffSource
{
    RemoteConfig = 0,
    AbTests = 1,
    FirebaseCoreConfigDiff = 2,
    Debug = 3,
}
