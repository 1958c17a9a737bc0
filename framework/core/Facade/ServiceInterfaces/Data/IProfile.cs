namespace Veltrane.Data;

/// <summary>A named, separate set of stored data.</summary>
public interface IProfile
{
    /// <summary>The name the program uses.</summary>
    string? Key { get; }

    /// <summary>The name stored keys carry.</summary>
    string? UniqueIdentifier { get; }
}

/// <summary>Whether a profile holds any stored data.</summary>
public interface IProfileState
{
    string? Key { get; }

    bool IsEmpty { get; }
}

public sealed class ProfileState : IProfileState
{
    public string? Key { get; set; }

    public bool IsEmpty { get; set; }
}
