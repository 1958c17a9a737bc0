namespace Veltrane.PlayFab.Configuration;

/// <summary>An editor picker of a login controller's configuration value, with a default; no effect at run time.</summary>
public class ControllerConfigValueSelectorWithDefaultAttribute : SelectorAttribute
{
    private List<string>? elements;

    public string? Path { get; set; }

    public string? FieldName { get; set; }

    public string? DefaultElement { get; set; }

    public override IReadOnlyList<string> Elements => elements ??= new List<string>();
}
