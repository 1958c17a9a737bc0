using Tarvik.EventBus;

namespace Controllers;

/// <summary>Hands a load handle to the project's release list, released at the next scene change.</summary>
public class AddClearableOperationHandleEvent : EventData
{
    public AssetLoadHandle? op;
}
