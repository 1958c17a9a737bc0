namespace Veltrane.Events;

/// <summary>A stored list of actions; initialize once, then execute any number of times.</summary>
[Serializable]
public class EventBase<T> where T : EventActionBase
{
    public List<T> actions = new();

    public virtual void Initialize()
    {
        foreach (var action in actions)
            action.Initialize();
    }
}

/// <summary>An event without a value: runs every action in list order.</summary>
[Serializable]
public class Event : EventBase<EventAction>
{
    public void Execute()
    {
        foreach (var action in actions)
            action.Execute();
    }
}

/// <summary>An event that passes a value to its event-defined actions.</summary>
[Serializable]
public class Event<T> : Event
{
    [NonSerialized]
    private List<EventAction<T>> genericActions = new();

    public override void Initialize()
    {
        genericActions ??= new();
        genericActions.Clear();
        foreach (var action in actions)
        {
            var copy = new EventAction<T>(action);
            genericActions.Add(copy);
            copy.Initialize();
        }
    }

    public void Execute(T parameter)
    {
        if (genericActions is null)
            return;
        foreach (var action in genericActions)
            action.Execute(parameter);
    }
}
