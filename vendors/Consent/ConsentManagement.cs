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
        RuleSetId = settings.RuleSetId;
    }

    /// <summary>A decisions file that could not be read (the player is then asked again), or one that could not be written.</summary>
    public event Action<string>? StorageFailed;

    public ConsentDecisionsFile File => file;

    /// <summary>The rule set the SDK runs on now.</summary>
    public string RuleSetId { get; private set; } = "";

    /// <summary>Switches the rule set; false when it was that one already (or none is given).</summary>
    public bool Reinitialize(string? ruleSetId)
    {
        if (string.IsNullOrEmpty(ruleSetId) || ruleSetId == RuleSetId)
            return false;
        RuleSetId = ruleSetId;
        return true;
    }

    /// <summary>Answers from the file when every service is decided (unless the options force the layer); otherwise the
    /// first layer answers as the settings say and keeps that answer, waits for the player (<see cref="FirstLayerAnswer.Ask"/>),
    /// or, for <see cref="FirstLayerAnswer.Unasked"/>, never replies.</summary>
    public void ShowFirstLayerIfNeeded(Action<string> responseReceived, Action<string> responseFailed, FirstLayerOptions? options = null)
    {
        options ??= new FirstLayerOptions();
        var decisions = Load();
        var undecided = settings.Services.Where(s => !decisions.ContainsKey(s.TemplateId)).ToList();
        if (settings.FirstLayerAnswer == FirstLayerAnswer.Ask && (undecided.Count > 0 || options.Force))
        {
            if (Runtime.Engine.Current.FindObjectOfType<ConsentFirstLayerSheet>() is { IsAlive: true })
            {
                responseFailed(DialogBusyError);
                return;
            }
            ConsentFirstLayerSheet.Show(this, options, responseReceived, responseFailed);
            return;
        }
        if (undecided.Count == 0)
        {
            responseReceived(Reply(decisions));
            return;
        }
        if (settings.FirstLayerAnswer == FirstLayerAnswer.Unasked)
            return;
        AnswerAll(settings.FirstLayerAnswer == FirstLayerAnswer.Granted, responseReceived, responseFailed);
    }

    /// <summary>Opens the management dialog; it replies when the player closes it (with the decisions saved, or those kept before).</summary>
    public ConsentManagementDialog? ShowSecondLayer(Action<string> responseReceived, Action<string> responseFailed, bool pauseEngine = false)
    {
        if (Runtime.Engine.Current.FindObjectOfType<ConsentManagementDialog>() is { IsAlive: true })
        {
            responseFailed(DialogBusyError);
            return null;
        }
        var pause = pauseEngine ? EnginePause.Take() : null;
        return OpenDialog((saved, reply) =>
        {
            pause?.Dispose();
            if (saved)
                reply(responseReceived, responseFailed);
            else
                responseReceived(Reply(Load()));
        });
    }

    /// <summary>The settings the SDK was made with.</summary>
    public ConsentSettings Settings => settings;

    /// <summary>"Accept all" or "Deny all": every undecided service gets the answer, the decided ones keep theirs.</summary>
    internal void AnswerAll(bool granted, Action<string> responseReceived, Action<string> responseFailed)
    {
        var decisions = Load();
        var now = clock.GetUtcNow();
        var updated = new Dictionary<string, ConsentDecision>(decisions, StringComparer.Ordinal);
        foreach (var service in settings.Services.Where(s => !decisions.ContainsKey(s.TemplateId)))
            updated[service.TemplateId] = new ConsentDecision(service.TemplateId, granted, now);
        if (!TrySave(updated, out var error))
        {
            responseFailed(error!);
            return;
        }
        responseReceived(Reply(updated));
    }

    /// <summary>The management dialog; <paramref name="closed"/> hears whether it was saved and, when it was, how to
    /// save the switches and reply.</summary>
    internal ConsentManagementDialog OpenDialog(Action<bool, Action<Action<string>, Action<string>>> closed)
    {
        var decisions = Load();
        return ConsentManagementDialog.Show(settings.Services, decisions, (choice, saved) =>
        {
            closed(saved, (responseReceived, responseFailed) =>
            {
                var now = clock.GetUtcNow();
                var updated = new Dictionary<string, ConsentDecision>(Load(), StringComparer.Ordinal);
                foreach (var (templateId, granted) in choice)
                    updated[templateId] = updated.TryGetValue(templateId, out var kept) && kept.Granted == granted ? kept : new ConsentDecision(templateId, granted, now);
                if (TrySave(updated, out var error))
                    responseReceived(Reply(updated));
                else
                    responseFailed(error!);
            });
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
