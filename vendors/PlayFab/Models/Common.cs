using System.Text.Json.Serialization;

namespace Vendors.PlayFab;

/// <summary>Base of every request: the context whose credentials the call uses (the client's main one when none).</summary>
public abstract class PlayFabRequestCommon
{
    [JsonIgnore]
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}

/// <summary>Base of every result.</summary>
public abstract class PlayFabResultCommon
{
}

/// <summary>An entity: the id and type the entity-file family works on.</summary>
public sealed class EntityKey
{
    public string Id { get; set; } = "";
    public string? Type { get; set; }
}

/// <summary>One user-data value with its change time and visibility.</summary>
public sealed class UserDataRecord
{
    public string Value { get; set; } = "";
    public DateTime LastUpdated { get; set; }

    /// <summary>"Private" (the default) or "Public".</summary>
    public string? Permission { get; set; }
}
