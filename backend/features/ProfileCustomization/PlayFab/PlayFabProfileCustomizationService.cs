using System.Globalization;
using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.ProfileCustomization.PlayFab;

/// <summary>The player's profile parameters from the pushed user-data entry "PROFILE_CUSTOMIZATION_UD"; a random body size until it arrives.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabProfileCustomizationService : BackendFeatureService, IProfileCustomizationService
{
    public const string UserDataKey = "PROFILE_CUSTOMIZATION_UD";

    private SerializedDictionary<string, string>? preset;

    public ProfileCustomizationUserData? UserData { get; private set; }

    public event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshed;

    public event Action<ProfileCustomizationUserData>? ProfileCustomizationDataRefreshedLocally;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    public SerializedDictionary<string, string> GetCurrentParameters()
    {
        if (UserData is { } data && data.profileParameters.TryGetValue(data.currentSlot, out var parameters))
            return parameters;
        return preset ??= new SerializedDictionary<string, string>
        {
            ["bodySize"] = Runtime.Engine.Current.Random.Range(0f, 1f).ToString("0.###", CultureInfo.InvariantCulture),
        };
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<ProfileCustomizationUserData>(userData, UserDataKey, "ProfileCustomization", wholeNumbersOnly: false, out var received))
            return;
        UserData = received;
        ProfileCustomizationDataRefreshed?.Invoke(received);
    }

    /// <summary>Makes a parameter set current at once (the customisation screens' local change).</summary>
    public void SetProfileParameterLocally(SerializedDictionary<string, string> parameters, string slot)
    {
        UserData ??= new ProfileCustomizationUserData();
        UserData.profileParameters[slot] = parameters;
        UserData.currentSlot = slot;
        ProfileCustomizationDataRefreshedLocally?.Invoke(UserData);
    }
}
