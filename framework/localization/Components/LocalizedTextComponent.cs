using Runtime.Scenes;

namespace Veltrane.Localization;

/// <summary>
/// Base of the scene components that show a <see cref="LocalizedText"/>: they follow its changes and the language
/// changes of the localization service from their start to their destruction.
/// </summary>
public abstract class LocalizedTextComponent : Component, ILanguageChangeObserver
{
    [Runtime.SerializeField]
    protected LocalizedText localizedText = new();

    public bool RegisteredInLocalizationService { get; private set; }

    public LocalizedText Text => localizedText;

    protected override void Start()
    {
        Initialize();
        localizedText.MarkDirty();
        TextUpdated();
    }

    protected override void OnDestroy() => Deinitialize();

    /// <summary>Follows the text, registers for language changes, and shows the text in the active language.</summary>
    public virtual void Initialize()
    {
        localizedText.ValueUpdated -= TextUpdated;
        localizedText.ValueUpdated += TextUpdated;
        RegisterInLocalizationService();
        if (LocalizationAccess.Running?.ActiveLanguage is { } active)
            OnLanguageChanged(active);
    }

    public virtual void Deinitialize()
    {
        UnregisterFromLocalizationService();
        localizedText.ValueUpdated -= TextUpdated;
    }

    /// <summary>Puts the text's current value where the component shows it.</summary>
    public abstract void TextUpdated();

    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    public void OnLanguageChanged(ILanguage language)
    {
        localizedText.MarkDirty();
        TextUpdated();
    }

    public void OnLanguageChanged(string language)
    {
        localizedText.MarkDirty();
        TextUpdated();
    }

    protected void ReplaceText(LocalizedText text)
    {
        localizedText.ValueUpdated -= TextUpdated;
        localizedText = text ?? new LocalizedText();
    }

    private void RegisterInLocalizationService()
    {
        if (!RegisteredInLocalizationService && LocalizationAccess.Present is { } service)
            service.RegisterILanguageChangeObserver(this);
    }

    private void UnregisterFromLocalizationService()
    {
        if (RegisteredInLocalizationService && LocalizationAccess.Present is { } service)
            service.UnregisterILanguageChangeObserver(this);
    }
}
