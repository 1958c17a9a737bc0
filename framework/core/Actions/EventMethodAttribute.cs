namespace Veltrane.Events;

/// <summary>Marks a public method that event actions configured in data may call; no other method can be called.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class EventMethodAttribute : Attribute
{
}
