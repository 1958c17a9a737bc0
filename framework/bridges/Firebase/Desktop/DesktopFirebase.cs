namespace Veltrane.Firebase.Desktop;

/// <summary>The desktop's Firebase app: nothing to start beyond the modules that stand in for Firebase's.</summary>
public sealed class DesktopFirebase : IFirebase
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
