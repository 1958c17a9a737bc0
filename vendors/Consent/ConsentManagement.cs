using System.Text;
using System.Text.Json;

namespace Vendors.Consent;

/// <summary>
/// The consent-management SDK as the game sees it, sending nothing off the machine. It keeps the player's legal
/// decisions in its own file and answers with the SDK's reply text,
/// {"consents":[{"templateId":"x","status":true}],"shouldCollectConsent":false}, one entry per service of its settings.
/// The first layer answers from the file once every service is decided; for an undecided player it answers as the
/// settings say. The second layer is the management dialog, where the player switches each service on or off.
/// </summary>
public sealed class ConsentManagement
{
    public const string DialogBusyError = "The consent-management screen is already open.";

    private readonly ConsentSettings settings;
    private readonly ConsentDecisionsFile file;
    private readonly TimeProvider clock;

    public ConsentManagement(ConsentSettings settings, TimeProvider clock)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        file = new ConsentDecisionsFile(settings.DecisionsPath);
    }

    /// <summary>A decisions file that could not be read (the player is then asked again), or one that could not be written.</summary>
    public event Action<string>? StorageFailed;

    public ConsentDecisionsFile File => file;

    /// <summary>Answers from the file when every service is decided; otherwise the first layer answers as the settings
    /// say and keeps that answer, or, for <see cref="FirstLayerAnswer.Unasked"/>, never replies.</summary>
    public void ShowFirstLayerIfNeeded(Action<string> responseReceived, Action<string> responseFailed)
    {
        var decisions = Load();
        var undecided = settings.Services.Where(s => !decisions.ContainsKey(s.TemplateId)).ToList();
        if (undecided.Count == 0)
        {
            responseReceived(Reply(decisions));
            return;
        }
        if (settings.FirstLayerAnswer == FirstLayerAnswer.Unasked)
            return;
        var granted = settings.FirstLayerAnswer == FirstLayerAnswer.Granted;
        var now = clock.GetUtcNow();
        var updated = new Dictionary<string, ConsentDecision>(decisions, StringComparer.Ordinal);
        foreach (var service in undecided)
            updated[service.TemplateId] = new ConsentDecision(service.TemplateId, granted, now);
        if (!TrySave(updated, out var error))
        {
            responseFailed(error!);
            return;
        }
        responseReceived(Reply(updated));
    }

    /// <summary>Opens the management dialog; it replies when the player closes it (with the decisions saved, or those kept before).</summary>
    public ConsentManagementDialog? ShowSecondLayer(Action<string> responseReceived, Action<string> responseFailed)
    {
        if (Runtime.Engine.Current.FindObjectOfType<ConsentManagementDialog>() is { IsAlive: true })
        {
            responseFailed(DialogBusyError);
            return null;
        }
        var decisions = Load();
        return ConsentManagementDialog.Show(settings.Services, decisions, (choice, saved) =>
        {
            if (!saved)
            {
                responseReceived(Reply(Load()));
                return;
            }
            var now = clock.GetUtcNow();
            var updated = new Dictionary<string, ConsentDecision>(Load(), StringComparer.Ordinal);
            foreach (var (templateId, granted) in choice)
                updated[templateId] = updated.TryGetValue(templateId, out var kept) && kept.Granted == granted ? kept : new ConsentDecision(templateId, granted, now);
            if (TrySave(updated, out var error))
                responseReceived(Reply(updated));
            else
                responseFailed(error!);
        });
    }

    private IReadOnlyDictionary<string, ConsentDecision> Load()
    {
        var decisions = file.Load(out var error);
        if (error is not null)
            StorageFailed?.Invoke(error);
        return decisions;
    }

    private bool TrySave(IReadOnlyDictionary<string, ConsentDecision> decisions, out string? error)
    {
        error = null;
        try
        {
            // The settings' order first, then decisions for services the settings no longer list (kept, not lost).
            var ordered = settings.Services.Where(s => decisions.ContainsKey(s.TemplateId)).Select(s => decisions[s.TemplateId])
                .Concat(decisions.Values.Where(d => settings.Services.All(s => s.TemplateId != d.TemplateId)));
            file.Save(ordered.ToList());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The consent decisions cannot be written to {file.Path}: {e.Message}";
            StorageFailed?.Invoke(error);
            return false;
        }
    }

    /// <summary>The SDK's reply: every service of the settings, in their order; an undecided one reads as not granted.</summary>
    private string Reply(IReadOnlyDictionary<string, ConsentDecision> decisions)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("consents");
            foreach (var service in settings.Services)
            {
                writer.WriteStartObject();
                writer.WriteString("templateId", service.TemplateId);
                writer.WriteBoolean("status", decisions.TryGetValue(service.TemplateId, out var d) && d.Granted);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteBoolean("shouldCollectConsent", settings.Services.Any(s => !decisions.ContainsKey(s.TemplateId)));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
