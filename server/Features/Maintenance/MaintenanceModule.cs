using Server.Functions;

namespace Server.Features.Maintenance;

/// <summary>"CheckMaintenanceStatus": "True" while the maintenance switch is on, "false" while the game is open. It is
/// the function that answers during maintenance (after the entity token is checked), so the check can report it.</summary>
public sealed class MaintenanceModule : IServerModule
{
    public const string CheckFunction = "CheckMaintenanceStatus";

    public string Name => "Maintenance";

    public void Register(ModuleBuilder module)
        => module.Function(CheckFunction, context => ValueTask.FromResult(FunctionOutcome.Ok(context.IsUnderMaintenance ? "True" : "false")),
            new FunctionOptions { AnswersDuringMaintenance = true });
}
