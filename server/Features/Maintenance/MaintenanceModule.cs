using Server.Functions;

namespace Server.Features.Maintenance;

/// <summary>"CheckMaintenanceStatus": false while the game is open. While the switch is on this function is not
/// reached yet: the maintenance error answers first.</summary>
public sealed class MaintenanceModule : IServerModule
{
    public const string CheckFunction = "CheckMaintenanceStatus";

    public string Name => "Maintenance";

    public void Register(ModuleBuilder module)
        => module.Function(CheckFunction, _ => ValueTask.FromResult(FunctionOutcome.Ok("false")));
}
