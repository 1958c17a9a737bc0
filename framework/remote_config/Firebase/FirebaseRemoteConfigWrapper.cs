using Veltrane.Utility;

namespace Veltrane.Firebase;

/// <summary>Finds the build's one remote-configuration implementation on first use and keeps it for the process.</summary>
public static class FirebaseRemoteConfigWrapper
{
    private static IFirebaseRemoteConfig? remoteConfig;

    /// <summary>The first admitted class implementing <see cref="IFirebaseRemoteConfig"/>; throws "No Firebase Remote Config implementation found." when there is none.</summary>
    public static IFirebaseRemoteConfig FirebaseRemoteConfig => remoteConfig ??= Create();

    private static IFirebaseRemoteConfig Create()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebaseRemoteConfig)).FirstOrDefault()
            ?? throw new InvalidOperationException("No Firebase Remote Config implementation found.");
        return (IFirebaseRemoteConfig)ReflectionUtility.CreateInstance(type)!;
    }
}
