namespace Veltrane.Events;

/// <summary>Kept with each action for the editor; the run time does not consult it.</summary>
public enum ActionType
{
    Static = 0,
    Instance = 1,
}

/// <summary>Which argument an action passes to its method.</summary>
public enum ParameterType
{
    EventDefined = 0,
    Void = 1,
    Component = 2,
    String = 3,
    Float = 4,
    Int = 5,
    Bool = 6,
}
