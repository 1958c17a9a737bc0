using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>The lookup over the configured profiles; there is always at least one.</summary>
public sealed class Profiles
{
    public const string FirstProfileUniqueId = "";
    public const string DefaultProfileKey = "DefaultProfile";

    private List<ProfileDefinition> profilesDefinitions = [];

    public void Initialize(List<ProfileDefinition>? configuredProfiles)
    {
        profilesDefinitions = configuredProfiles is { Count: > 0 }
            ? configuredProfiles.Where(p => p is not null).ToList()
            : [new ProfileDefinition(DefaultProfileKey, FirstProfileUniqueId)];
    }

    public List<string?> GetProfilesKeys() => profilesDefinitions.Select(p => p.Key).ToList();

    public List<IProfile> GetProfiles() => profilesDefinitions.Cast<IProfile>().ToList();

    public IProfile? GetProfile(string? profileKey) =>
        profilesDefinitions.FirstOrDefault(p => string.Equals(p.Key, profileKey, StringComparison.Ordinal));

    public IProfile? GetProfileByIdentifier(string? profileIdentifier) =>
        profilesDefinitions.FirstOrDefault(p => string.Equals(p.UniqueIdentifier, profileIdentifier, StringComparison.Ordinal));

    public bool ProfileExists(string? profileKey) => GetProfile(profileKey) is not null;

    public bool ProfileExistsByIdentifier(string? profileIdentifier) => GetProfileByIdentifier(profileIdentifier) is not null;
}
