namespace Veltrane.Localization;

/// <summary>What the service learnt about one font: the languages examined and those it can show.</summary>
public sealed class FontValidationData
{
    public List<string> supportedLanguage = new();
    public List<string> checkedLanguages = new();
}
