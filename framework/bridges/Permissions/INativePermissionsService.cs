namespace Veltrane.Native.Permissions;

/// <summary>The platform's runtime permissions: checked, asked for, and each answer reported.</summary>
[ServiceIdentifyingType]
public interface INativePermissionsService : ICoreService
{
    event Action<NativePermission>? PermissionRequestCompleted;

    bool IsPermissionGranted(string permissionName);

    /// <summary>Asks the player; the answer comes through <see cref="PermissionRequestCompleted"/>.</summary>
    void RequestRuntimePermission(string permission);
}
