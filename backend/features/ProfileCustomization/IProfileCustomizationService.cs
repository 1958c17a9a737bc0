using Veltrane;

namespace Tarvik.Backend.ProfileCustomization;

/// <summary>The player's profile customisation (body size and the like).</summary>
public interface IProfileCustomizationService : ICoreService
{
    /// <summary>The parameters of the player's current parameter set (name to value, such as "bodySize").</summary>
    SerializedDictionary<string, string> GetCurrentParameters() => new();

    event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshed { add { } remove { } }

    event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshedLocally { add { } remove { } }
}

/// <summary>The player's profile parameters ("PROFILE_CUSTOMIZATION_UD").</summary>
[Serializable]
public class ProfileCustomizationUserData
{
    public string currentSlot = "";
    public SerializedDictionary<string, SerializedDictionary<string, string>> profileParameters = new();
}
