using Runtime.Scenes;

namespace Veltrane.Events;

/// <summary>Base of the components an action passes as its argument.</summary>
public class EventParameterComponent : Component
{
    /// <summary>The object that hosts the event.</summary>
    public GameObject? eventHost;
}

/// <summary>The stored arguments of one action.</summary>
[Serializable]
public class EventActionParameters
{
    public EventParameterComponent? parametersComponent;
    public string? stringParameter;
    public float floatParameter;
    public int intParameter;
    public bool boolParameter;
}
