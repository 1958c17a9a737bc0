namespace Veltrane;

/// <summary>A configurable date-time service without default implementation or facade property; reached through <c>Core.GetService</c>.</summary>
[ServiceTypeKey("dateTimeServiceType", "")]
public interface IDateTimeProviderService : ICoreServiceBase
{
}
