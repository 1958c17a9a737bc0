using Veltrane.Events;

namespace Veltrane.States;

/// <summary>The state identifier an action switches to.</summary>
public class StateParam : EventParameterComponent
{
    public string state = "";
}

/// <summary>The substate key an action enters.</summary>
public class SubStateParam : EventParameterComponent
{
    public string subState = "";
}
