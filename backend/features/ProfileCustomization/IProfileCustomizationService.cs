using Veltrane;

namespace Tarvik.Backend.ProfileCustomization;

/// <summary>The player's profile customisation (body size and the like).</summary>
public interface IProfileCustomizationService : ICoreService
{
    /// <summary>The parameters of the player's current parameter set (name to value, such as "bodySize").</summary>
    SerializedDictionary<string, string> GetCurrentParameters() => new();

    /// <summary>
    /// Sets the parameters in the parameter set <paramref name="slot"/>: with <paramref name="instantLocalChange"/>
    /// locally at once, then the server's "ProfileCustomizationSetParameters" under the "profileCustomization" await
    /// tag. Not built here: it calls back (false, "notAvailable"), logged once.
    /// </summary>
    void SetProfileParameter(SerializedDictionary<string, string> parameters, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        if (!setNotAvailableLogged)
        {
            setNotAvailableLogged = true;
            Log.Warning("[ProfileCustomization] Setting profile parameters is not available in this build.");
        }
        callback?.Invoke(false, "notAvailable");
    }

    private static bool setNotAvailableLogged;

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
