namespace Server.Storage;

/// <summary>One step of a feature module's tables, in each database's own SQL. A module's steps are numbered from 1
/// in the order it declares them; the database keeps how many it has applied, so a step is never run twice and a
/// step once shipped never changes.</summary>
public sealed record ModuleMigration(string Module, int Step, string Sqlite, string Postgres);

/// <summary>Applies the steps a database lacks, module by module, with the versions read and written by the database's store.</summary>
internal static class ModuleMigrations
{
    public static void Apply(IReadOnlyList<ModuleMigration> migrations, Func<string, long> appliedSteps, Action<ModuleMigration> run, Action<string, int> recordStep)
    {
        foreach (var module in migrations.GroupBy(m => m.Module, StringComparer.Ordinal))
        {
            var steps = module.OrderBy(m => m.Step).ToList();
            long applied = appliedSteps(module.Key);
            if (applied > steps.Count)
                throw new Hosting.ServerStartupException($"The database holds {applied} table steps of module '{module.Key}', more than this server's {steps.Count}: run a newer server or use another database.");
            foreach (var step in steps.Skip((int)applied))
            {
                run(step);
                recordStep(module.Key, step.Step);
            }
        }
    }
}
