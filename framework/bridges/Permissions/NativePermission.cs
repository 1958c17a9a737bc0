namespace Veltrane.Native.Permissions;

public enum PermissionStatus
{
    Granted = 0,
    Denied = 1,
}

/// <summary>One answer of the platform: the permission's name ("android.permission.POST_NOTIFICATIONS") and the player's choice.</summary>
public sealed record NativePermission(string Name, PermissionStatus Status);
