using Server.Functions;

namespace Server.Features.ABTests;

/// <summary>What one player takes part in now, worked out from the definitions and the player's rows; new
/// assignments and the removal of long-expired rows are queued in the call's transaction on the way.</summary>
internal sealed class ABTestsView
{
    private ABTestsView(List<(ABTestDefinition Test, string Variant)> participations, List<ABTestSource> relevantSources, List<string> dtdDefaults)
    {
        Participations = participations;
        RelevantSources = relevantSources;
        DtdDefaults = dtdDefaults;
    }

    /// <summary>Every active test the player takes part in, in definition order.</summary>
    public IReadOnlyList<(ABTestDefinition Test, string Variant)> Participations { get; }

    /// <summary>What the game is told of ("pt"): every source but the backend's own experiments.</summary>
    public IEnumerable<(ABTestDefinition Test, string Variant)> Reported => Participations.Where(p => p.Test.Source != ABTestSource.PlayFab);

    /// <summary>The backend's own experiments, for the login's treatment assignment.</summary>
    public IEnumerable<(ABTestDefinition Test, string Variant)> Experiments => Participations.Where(p => p.Test.Source == ABTestSource.PlayFab);

    /// <summary>Outside sources of tests that still assign, whose device-side assignments the server waits for ("rs").</summary>
    public IReadOnlyList<ABTestSource> RelevantSources { get; }

    /// <summary>Names of the active DevToDev tests ("dtddef").</summary>
    public IReadOnlyList<string> DtdDefaults { get; }

    /// <summary>The non-empty diffs of the reported variants, in test order.</summary>
    public IEnumerable<string> Diffs => Reported.Select(p => p.Test.DiffOf(p.Variant)).Where(d => d.Length > 0);

    /// <param name="rows">The player's rows, with what this call records already in them.</param>
    public static ABTestsView Evaluate(FunctionContext context, ABTestDefinitions definitions, IReadOnlyDictionary<string, (ABTestSource Source, string Variant)> rows)
    {
        var participations = new List<(ABTestDefinition, string)>();
        var sources = new List<ABTestSource>();
        var dtd = new List<string>();
        if (!definitions.Enabled)
            return new ABTestsView(participations, sources, dtd);
        var now = context.Now;
        foreach (var test in definitions.Tests)
        {
            var hasRow = rows.TryGetValue(test.Name, out var row);
            if (!test.IsActive(now))
            {
                if (hasRow && now >= test.End + definitions.RemovalBuffer)
                    ABParticipations.Remove(context, test.Name);
                continue;
            }
            if (ABTestSources.IsOutside(test.Source) && !test.StopAssignments && !sources.Contains(test.Source))
                sources.Add(test.Source);
            if (test.Source == ABTestSource.DevToDev)
                dtd.Add(test.Name);
            if (hasRow && row.Source == test.Source && test.HasVariant(row.Variant))
            {
                participations.Add((test, row.Variant));
                continue;
            }
            if (ABTestSources.IsOutside(test.Source) || !ABTestAssignment.Admits(test, context.Caller.Created))
                continue;
            if (ABTestAssignment.Assign(test, context.PlayFabId) is { } variant)
            {
                ABParticipations.Record(context, test.Name, test.Source, variant);
                participations.Add((test, variant));
            }
        }
        return new ABTestsView(participations, sources, dtd);
    }
}
