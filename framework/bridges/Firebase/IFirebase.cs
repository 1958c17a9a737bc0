namespace Veltrane.Firebase;

/// <summary>The Firebase platform object: the app every Firebase module starts from.</summary>
public interface IFirebase
{
    bool IsInitialized { get; }

    /// <summary>Starts the platform's Firebase app; a second call does nothing.</summary>
    void Initialize();
}
