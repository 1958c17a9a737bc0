namespace Veltrane.PlayFab;

/// <summary>The error codes the cloud providers add to those of <see cref="Veltrane.Data.DataErrorCodes"/>.</summary>
public static class PlayFabDataOperationErrorCode
{
    public const string UserNotLoggedIn = "playfab_user_not_logged_in";
    public const string PlayFabRequestError = "playfab_request_error";
    public const string UserDataEmpty = "playfab_user_data_empty";
    public const string UserDataRecordEmpty = "playfab_user_data_record_empty";
    public const string SavedOnDeviceOnly = "playfab_saved_on_device_only";
}
