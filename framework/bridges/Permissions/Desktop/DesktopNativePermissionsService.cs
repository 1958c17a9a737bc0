using Veltrane.Utility;

namespace Veltrane.Native.Permissions.Desktop;

/// <summary>
/// Runtime permissions on the desktop, answered as "permissionsStandIn" says: at its start it requests the
/// application's permissions (<c>permissions</c>), each granted unless listed in <c>denied</c>. The answers come from
/// a pool thread, as the platform's do, and are handed to the main thread before anything changes or is raised.
/// </summary>
public class DesktopNativePermissionsService : INativePermissionsService
{
    private readonly HashSet<string> granted = new(StringComparer.Ordinal);
    private PermissionsStandInConfig standIn = new();

    public event Action<NativePermission>? PermissionRequestCompleted;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        standIn = Core.Config?.GetDeserializedPropertyTree<PermissionsStandInConfig>(PermissionsStandInConfig.ConfigKey) ?? new PermissionsStandInConfig();
        IsInitialized = true;
        foreach (var permission in standIn.permissions ?? [])
            Answer(permission);
    }

    public void Deinitialize()
    {
    }

    /// <summary>The player's settings answer: a permission of the lists is granted unless denied, another once a request granted it.</summary>
    public bool IsPermissionGranted(string permissionName) =>
        !(standIn.denied ?? []).Contains(permissionName) && ((standIn.permissions ?? []).Contains(permissionName) || granted.Contains(permissionName));

    public void RequestRuntimePermission(string permission) => ThreadUtility.ExecuteOnMainThread(() => Answer(permission));

    private void Answer(string permission)
    {
        if (string.IsNullOrEmpty(permission))
            return;
        var status = (standIn.denied ?? []).Contains(permission) ? PermissionStatus.Denied : PermissionStatus.Granted;
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (status == PermissionStatus.Granted)
                granted.Add(permission);
            else
                granted.Remove(permission);
            PermissionRequestCompleted?.Invoke(new NativePermission(permission, status));
        }));
    }
}

/// <summary>The node "permissionsStandIn": the permissions the desktop asks for at its start, and those the player denies.</summary>
[Serializable]
public class PermissionsStandInConfig : ConfigNode
{
    public const string ConfigKey = "permissionsStandIn";

    public List<string> permissions = ["android.permission.POST_NOTIFICATIONS"];

    public List<string> denied = [];

    public override string Key => ConfigKey;
}
