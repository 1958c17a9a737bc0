using Veltrane.Events;

namespace Veltrane;

/// <summary>An event parameter naming a property and the value to give it.</summary>
public class SetPropertyParam<T> : EventParameterComponent
{
    public string propertyKey = "";
    public T? propertyValue;
}

public sealed class SetStringPropertyParam : SetPropertyParam<string>;

public sealed class SetBoolPropertyParam : SetPropertyParam<bool>;

/// <summary>An event parameter naming a language.</summary>
public sealed class LanguageParam : EventParameterComponent
{
    public string language = "";
}
