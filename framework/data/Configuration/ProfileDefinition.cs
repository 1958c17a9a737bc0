namespace Veltrane.Data.Configuration;

/// <summary>A configured profile: the key the program uses and the identifier stored keys carry.</summary>
[Serializable]
public class ProfileDefinition : IProfile
{
    public string? key;
    public string? uniqueIdentifier;

    public ProfileDefinition()
    {
    }

    public ProfileDefinition(string key, string uniqueIdentifier)
    {
        this.key = key;
        this.uniqueIdentifier = uniqueIdentifier;
    }

    public string? Key => key;

    public string? UniqueIdentifier => uniqueIdentifier;
}
