using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;
using Vendors.PlayFab;

namespace Server.Features.ABTests;

/// <summary>
/// A/B tests defined in the title data ("abTestsConfig"). Server-run tests are assigned here by a hash of the player id
/// and the test name; the outside sources' tests (DevToDev, Firebase) are assigned on the device and recorded when it
/// reports them; the backend's own experiments are assigned here and reported only in the login's treatment
/// assignment. Replies: "AB_UD" in the user data and "abConfigDiffData" in the application data.
/// </summary>
public sealed class ABTestsModule : IServerModule
{
    public const string UserDataMember = "AB_UD";
    public const string ApplicationDataMember = "abConfigDiffData";
    public const string ParticipationFunction = "ABTestsGetParticipationData";
    public const string ForceFunction = "DebugABTestsForceTestParticipation";
    public const int MaxDataStringBytes = 64 * 1024;

    private static readonly JsonSerializerOptions ReadOptions = new() { MaxDepth = 16, NumberHandling = JsonNumberHandling.Strict };

    // One evaluation per call, shared by the members that read it (the user data and the application data).
    private readonly ConditionalWeakTable<FunctionContext, ABTestsView> views = new();
    private volatile ParsedDefinitions? parsed;

    public sealed record ParticipationArgs([property: JsonPropertyName("dataString")] string? DataString);

    public sealed record ForceArgs(
        [property: JsonPropertyName("source")] string? Source,
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("assignedVariant")] string? AssignedVariant);

    public string Name => "ABTests";

    public void Register(ModuleBuilder module)
    {
        module.Table(sqlite: ABParticipations.CreateSqlite, postgres: ABParticipations.CreatePostgres);
        // A bad definition stops the start; a server started for debugging starts anyway and its A/B functions say why they fail.
        if (!module.Options.Debug)
            module.TitleData(ABTestDefinitions.TitleDataKey, value => ABTestDefinitions.Parse(value).Error);
        module
            .Function<ParticipationArgs>(ParticipationFunction, (context, args) => ValueTask.FromResult(RecordReported(context, args)))
            .Function<ForceArgs>(ForceFunction, (context, args) => ValueTask.FromResult(Force(context, args)), new FunctionOptions { DebugOnly = true })
            .UserDataMember(UserDataMember, context => View(context) is { } view
                ? JsonSerializer.SerializeToNode(new ABUserDataRecord(Records(view)), TitleDataJson.Options)
                : null)
            .ApplicationDataMember(ApplicationDataMember, context => View(context) is { } view
                ? JsonSerializer.SerializeToNode(new ABApplicationDataRecord(Records(view), view.Diffs.ToList(), view.RelevantSources, view.DtdDefaults), TitleDataJson.Options)
                : null)
            .Treatment(AddExperiments);
    }

    /// <summary>The backend's own experiments: the variants, and a variable per test naming its variant (a title-data
    /// key the game then reads under the variant's key).</summary>
    private void AddExperiments(FunctionContext context, TreatmentAssignment assignment)
    {
        if (View(context) is not { } view)
            return;
        foreach (var (test, variant) in view.Experiments)
        {
            assignment.Variants.Add(variant);
            assignment.Variables.Add(new Variable { Name = test.Name, Value = variant });
        }
    }

    /// <summary>"ABTestsGetParticipationData": records the device's assignments for active tests of that outside
    /// source and an existing variant; everything else in the report is passed over.</summary>
    private FunctionOutcome RecordReported(FunctionContext context, ParticipationArgs args)
    {
        var (definitions, error) = Definitions(context);
        if (definitions == null)
            return Invalid(error);
        if (args.DataString == null)
            return FunctionOutcome.Fail("\"dataString\" is missing: give the JSON text {\"data\": [{\"src\", \"nm\", \"av\"}]}.");
        if (Encoding.UTF8.GetByteCount(args.DataString) > MaxDataStringBytes)
            return FunctionOutcome.Fail($"\"dataString\" is longer than {MaxDataStringBytes} bytes.");
        ABClientParticipation? report;
        try
        {
            report = JsonSerializer.Deserialize<ABClientParticipation>(args.DataString, ReadOptions);
        }
        catch (JsonException e)
        {
            return FunctionOutcome.Fail($"\"dataString\" is not {{\"data\": [{{\"src\", \"nm\", \"av\"}}]}}: {Api.RequestBodies.FirstSentence(e.Message)}");
        }
        if (report?.Data == null)
            return FunctionOutcome.Fail("\"dataString\" holds no \"data\" list.");
        var rows = ABParticipations.Read(context);
        foreach (var entry in report.Data)
        {
            if (entry == null || ABTestSources.Read(entry.Source) is not { } source || !ABTestSources.IsOutside(source) || entry.Name == null || entry.AssignedVariant == null)
                continue;
            var test = definitions.Tests.FirstOrDefault(t => t.Name == entry.Name);
            if (test == null || test.Source != source || !test.IsActive(context.Now) || !test.HasVariant(entry.AssignedVariant))
                continue;
            var known = rows.TryGetValue(test.Name, out var row) && row.Source == source && test.HasVariant(row.Variant);
            // A test that stopped assigning keeps its participants as they are and admits no one.
            if (test.StopAssignments || (known && row.Variant == entry.AssignedVariant))
                continue;
            ABParticipations.Record(context, test.Name, source, entry.AssignedVariant);
            rows[test.Name] = (source, entry.AssignedVariant);
        }
        return Reply(ABTestsView.Evaluate(context, definitions, rows));
    }

    /// <summary>"DebugABTestsForceTestParticipation": puts the caller into a test with the variant given.</summary>
    private FunctionOutcome Force(FunctionContext context, ForceArgs args)
    {
        var (definitions, error) = Definitions(context);
        if (definitions == null)
            return Invalid(error);
        var source = args.Source == null ? null : ABTestSources.Read(JsonSerializer.SerializeToElement(args.Source));
        var test = definitions.Tests.FirstOrDefault(t => t.Name == args.Name);
        if (source == null || test == null || test.Source != source)
            return FunctionOutcome.Fail($"No test '{args.Name}' of source '{args.Source}' is defined.");
        if (args.AssignedVariant == null || !test.HasVariant(args.AssignedVariant))
            return FunctionOutcome.Fail($"Test '{test.Name}' has no variant '{args.AssignedVariant}'.");
        var rows = ABParticipations.Read(context);
        ABParticipations.Record(context, test.Name, test.Source, args.AssignedVariant);
        rows[test.Name] = (test.Source, args.AssignedVariant);
        return Reply(ABTestsView.Evaluate(context, definitions, rows));
    }

    private ABTestsView? View(FunctionContext context)
    {
        if (views.TryGetValue(context, out var view))
            return view;
        if (Definitions(context).Definitions is not { } definitions)
            return null;
        view = ABTestsView.Evaluate(context, definitions, ABParticipations.Read(context));
        views.AddOrUpdate(context, view);
        return view;
    }

    /// <summary>The definitions of the title data (read again only when their text changed), or what is wrong with them.</summary>
    private (ABTestDefinitions? Definitions, string? Error) Definitions(FunctionContext context)
    {
        var text = TitleRecords.Text(context, ABTestDefinitions.TitleDataKey);
        var current = parsed;
        if (current == null || current.Text != text)
        {
            var (definitions, error) = ABTestDefinitions.Parse(text);
            parsed = current = new ParsedDefinitions(text, definitions, error);
        }
        return (current.Definitions, current.Error);
    }

    private static FunctionOutcome Invalid(string? error)
        => FunctionOutcome.Fail($"Title data key '{ABTestDefinitions.TitleDataKey}' {error ?? "is not valid"}.");

    private static FunctionOutcome Reply(ABTestsView view)
        => FunctionOutcome.Ok(JsonSerializer.SerializeToNode(new ABParticipationReply(Records(view), view.Diffs.ToList())));

    private static List<ABParticipationRecord> Records(ABTestsView view)
        => view.Reported.Select(p => new ABParticipationRecord(p.Test.Source, p.Test.Name, p.Variant)).ToList();

    private sealed record ParsedDefinitions(string? Text, ABTestDefinitions? Definitions, string? Error);
}
