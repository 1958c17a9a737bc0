using Veltrane.Events;

namespace Veltrane;

/// <summary>Persistent-property operations that event actions configured in data may call.</summary>
public static class DataCommands
{
    [EventMethod]
    public static void SetStringProperty(SetStringPropertyParam propertyParam) => Set(propertyParam);

    [EventMethod]
    public static void SetBoolProperty(SetBoolPropertyParam propertyParam) => Set(propertyParam);

    private static void Set<T>(SetPropertyParam<T>? param)
    {
        if (param is null || string.IsNullOrEmpty(param.propertyKey))
        {
            Log.Error("[DataCommands] The action names no property: set its property key.");
            return;
        }
        if (Core.Data is not { } data)
        {
            Log.ErrorFormat("[DataCommands] Property '{0}' was not set: the data service is not running.", param.propertyKey);
            return;
        }
        // A key registered with another value type gets no property; the data service has logged why.
        if (data.GetProperty<T>(param.propertyKey) is { } property)
            property.Value = param.propertyValue!;
    }
}
