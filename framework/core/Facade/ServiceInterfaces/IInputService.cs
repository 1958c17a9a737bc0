using Runtime.Scenes;

namespace Veltrane.Input;

/// <summary>The input service of the facade (<c>Core.Input</c>): creates the UI event system.</summary>
[ServiceTypeKey("inputServiceType", "Veltrane.Input.InputService")]
public interface IInputService : ICoreServiceBase
{
    Component? EventSystem { get; }
}

[Obsolete("Use IInputService.")]
public interface IInputModule : IInputService
{
}
