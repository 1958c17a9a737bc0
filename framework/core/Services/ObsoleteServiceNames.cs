/*
 * Keeps the older module names usable as empty subtypes, so a type built on them still counts as
 * the matching service type.
 */
namespace Veltrane;

[Obsolete("Use ICoreServiceBase.")]
public interface ICoreModuleBase : ICoreServiceBase
{
}

[Obsolete("Use ICoreService.")]
public interface ICoreModule : ICoreService
{
}

[Obsolete("Use IAsyncCoreService.")]
public interface IAsyncCoreModule : IAsyncCoreService
{
}

[Obsolete("Use CoreService.")]
public abstract class CoreModule : CoreService
{
}

[Obsolete("Use AsyncCoreService.")]
public abstract class AsyncCoreModule : AsyncCoreService
{
}
