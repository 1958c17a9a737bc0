using Veltrane.Utility;

namespace Veltrane.Firebase;

/// <summary>Finds the build's one Firebase platform implementation on first use and keeps it for the process.</summary>
public static class FirebaseWrapper
{
    private static IFirebase? firebase;

    /// <summary>The first admitted class implementing <see cref="IFirebase"/>; throws "No Firebase implementation found." when there is none.</summary>
    public static IFirebase Firebase => firebase ??= Create();

    private static IFirebase Create()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebase)).FirstOrDefault()
            ?? throw new InvalidOperationException("No Firebase implementation found.");
        return (IFirebase)ReflectionUtility.CreateInstance(type)!;
    }
}
