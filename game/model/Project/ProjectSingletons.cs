using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Project;

/// <summary>The application-wide dependency container.</summary>
public sealed class ProjectDIContainer : DIContainerSingleton<ProjectDIContainer>;

/// <summary>The application-wide event bus.</summary>
public sealed class ProjectEventBus : EventBusSingleton<ProjectEventBus>;
