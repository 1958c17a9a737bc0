namespace Veltrane.Firebase;

/// <summary>Which platform's remote configuration an editor run uses; <see cref="Disabled"/> fetches nothing.</summary>
public enum RemoteConfigEditorMode
{
    Disabled = 0,
    UseAndroidConfiguration = 1,
    UseWebglConfiguration = 2,
    UseIosConfiguration = 3,
}
