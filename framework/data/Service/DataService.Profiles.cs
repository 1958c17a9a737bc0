/*
 * Looks up configured profiles, switches the current one, and inspects or clears the data stored
 * for a profile. The methods that inspect or clear by key first resolve it through profiles, then
 * hand the found profile to dataContainerControllers. A key that resolves to nothing is answered
 * through the callback at once, without reaching the controllers. Switching works on the stored
 * identifier property instead and by default ends in RestartFramework.
 */
namespace Veltrane.Data;

public sealed partial class DataService
{
    public List<string?> GetProfilesKeys() => profiles.GetProfilesKeys();

    public IProfile? GetProfile(string profileKey) => profiles.GetProfile(profileKey);

    public List<IProfile> GetProfiles() => profiles.GetProfiles();

    /// <summary>
    /// Makes another configured profile current. The current profile's data is saved first (as on pause), then the
    /// new identifier is stored, and by default the framework restarts so every service sees the other profile's data.
    /// </summary>
    public void SwitchProfile(string profileKey)
    {
        if (string.Equals(CurrentProfileKey, profileKey, StringComparison.Ordinal))
            return;
        // An unknown key or a missing identifier property ends the switch silently, before
        // anything is saved or changed.
        if (profiles.GetProfile(profileKey) is not { } profile || CurrentProfileIdentifierProperty is not { } property)
            return;
        var restart = dataConfigNode?.reinitializeCoreOnProfileSwitch ?? true;
        // Must come before the identifier changes, so that the save still runs with the old
        // profile current. With the restart turned off, or before the service is ready, no
        // container data is saved here.
        if (restart && IsReady)
            automaticSaveController.SaveForShutdown();
        property.Value = profile.UniqueIdentifier ?? "";
        // Saves the new identifier before the restart is requested. While the service is not
        // ready, only the property's value is set.
        if (IsReady)
            dataSaveController.SaveProperty(CurrentProfileIdentifierPropertyKey, false, null);
        if (restart)
            RestartFramework(null);
    }

    public void GetProfileState(string profileKey, Action<bool, IProfileState>? callback)
    {
        // The failure state carries the requested key, so a caller asking about several profiles
        // can tell which one was not found.
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            callback?.Invoke(false, new ProfileState { Key = profileKey, IsEmpty = false });
            return;
        }
        dataContainerControllers.GetProfileState(profile, callback);
    }

    public void GetProfileState(string profileKey, string containerKey, Action<bool, IProfileState>? callback)
    {
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            callback?.Invoke(false, new ProfileState { Key = profileKey, IsEmpty = true });
            return;
        }
        dataContainerControllers.GetProfileState(profile, containerKey, callback);
    }

    public void GetProfilesStates(Action<bool, List<IProfileState>> callback)
    {
        // The callback is the only way to get the result, so a null one is reported as an error
        // here and no check is started, while the single-profile forms accept null.
        if (callback is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(callback)));
            return;
        }
        dataContainerControllers.CheckProfilesStatesSequential(profiles.GetProfiles().GetEnumerator(), [], callback);
    }

    public void ClearProfileData(string profileKey, Action<bool>? callback) => ClearProfileData(profileKey, Flag(callback));

    public void ClearProfileData(string profileKey, Action<IDataOperationResult>? callback)
    {
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ProfileNotFound));
            return;
        }
        dataContainerControllers.ClearProfileData(profile, callback);
    }

    public void ClearProfileData(string profileKey, string containerKey, Action<bool>? callback) => ClearProfileData(profileKey, containerKey, Flag(callback));

    public void ClearProfileData(string profileKey, string containerKey, Action<IDataOperationResult>? callback)
    {
        if (profiles.GetProfile(profileKey) is not { } profile)
        {
            callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.ProfileNotFound));
            return;
        }
        dataContainerControllers.ClearProfileData(profile, containerKey, callback);
    }

    /// <summary>Stops every service and starts them again; the facade builds a new data service on the way.</summary>
    private static void RestartFramework(Action? done) => Core.Deinitialize(() => Core.Initialize(_ => done?.Invoke()));
}
