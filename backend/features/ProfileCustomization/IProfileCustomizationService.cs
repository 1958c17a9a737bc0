using Veltrane;

namespace Tarvik.Backend.ProfileCustomization;

/// <summary>The player's profile customisation (body size and the like).</summary>
public interface IProfileCustomizationService : ICoreService
{
    /// <summary>The parameters of the player's current parameter set (name to value, such as "bodySize").</summary>
    SerializedDictionary<string, string> GetCurrentParameters() => new();

    /// <summary>
    /// Sets the parameters in the parameter set <paramref name="slot"/> ("default": the record's current set): with
    /// <paramref name="instantLocalChange"/> locally at once, then the server's "ProfileCustomizationSetParameters"
    /// under the "profileCustomization" await tag.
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

    /// <summary>Writes the parameters into the set <paramref name="slot"/> at once, makes it current, raises
    /// <see cref="ProfileCustomizationDataRefreshedLocally"/> and calls back (true, the record).</summary>
    void SetProfileParameterLocally(SerializedDictionary<string, string> parameters, Action<bool, object?>? callback, string slot) => callback?.Invoke(false, "notAvailable");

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
