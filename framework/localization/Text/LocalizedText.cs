/*
 * Keeps a built string beside the entry and parameters it came from, with a dirty flag telling
 * whether the two still match. The setters change the entry or a parameter and end in MarkDirty,
 * which announces the change and, outside a batch, rebuilds at once through UpdateValue. Inside a
 * batch the rebuild waits for EndBatchEdit or for a read of Value, whichever comes first. The
 * entry and the parameter list are public, so code that edits them directly must call MarkDirty
 * itself for the text to follow.
 */
using System.Globalization;
using Semaphore = Veltrane.Semaphore;

namespace Veltrane.Localization;

/// <summary>
/// A text described as a key or raw string with indexed parameters (themselves keys or raw strings), translated
/// again when it changes or the language changes. Callers that change several parts at once bracket them with
/// <see cref="BeginBatchEdit"/> and <see cref="EndBatchEdit"/> so that the text is translated once.
/// </summary>
[Serializable]
public class LocalizedText
{
    public LocalizedEntry localizedEntry = new();
    public List<LocalizedEntry> localizedTextParams = new();

    /// <summary>
    /// Starts true, so constructors build nothing and the first read of Value does.
    /// </summary>
    [NonSerialized]
    private bool isDirty = true;

    [NonSerialized]
    private Semaphore batchEditingSemaphore = new();

    [NonSerialized]
    private string value = string.Empty;

    public LocalizedText()
    {
    }

    public LocalizedText(string localizedStringKey) => localizedEntry = new LocalizedEntry(localizedStringKey);

    public LocalizedText(string value, bool isValueLocalizedStringKey) => localizedEntry = new LocalizedEntry(value, isValueLocalizedStringKey);

    /// <summary>
    /// The list is kept, not copied: later changes by the caller reach this text, but show only
    /// after a MarkDirty.
    /// </summary>
    public LocalizedText(string localizedStringKey, List<LocalizedEntry> parameters)
        : this(localizedStringKey) => localizedTextParams = parameters ?? new();

    public LocalizedText(string value, bool isValueLocalizedStringKey, List<LocalizedEntry> parameters)
        : this(value, isValueLocalizedStringKey) => localizedTextParams = parameters ?? new();

    public LocalizedText(LocalizedEntry localizedEntry) => this.localizedEntry = localizedEntry ?? new();

    public LocalizedText(LocalizedEntry localizedEntry, List<LocalizedEntry> parameters)
        : this(localizedEntry) => localizedTextParams = parameters ?? new();

    public event Action? BecameDirty;

    public event Action? ValueUpdated;

    public bool IsDirty => isDirty;

    public LocalizedEntry Entry => localizedEntry;

    /// <summary>The text, rebuilt first when it is dirty.</summary>
    public string Value
    {
        get
        {
            // This also happens within a batch; the flag is then clear, and EndBatchEdit builds
            // again only if another change follows.
            if (isDirty)
                UpdateValue();
            return value;
        }
    }

    /// <summary>The parameters' translated strings, in order.</summary>
    public string[] Parameters => localizedTextParams.Select(p => p?.GetTranslatedString() ?? string.Empty).ToArray();

    /// <summary>
    /// Created on demand because a serializer that skips field initializers leaves the
    /// non-serialized field null.
    /// </summary>
    private Semaphore BatchEditing => batchEditingSemaphore ??= new Semaphore();

    public void SetLocalizedStringKey(string localizedStringKey)
    {
        localizedEntry ??= new LocalizedEntry();
        localizedEntry.Set(localizedStringKey ?? string.Empty, asKey: true);
        MarkDirty();
    }

    [Obsolete("Use SetLocalizedStringKey.")]
    public void SetLocaleKey(string localizedStringKey) => SetLocalizedStringKey(localizedStringKey);

    public void SetRawString(string text)
    {
        localizedEntry ??= new LocalizedEntry();
        localizedEntry.Set(text ?? string.Empty, asKey: false);
        MarkDirty();
    }

    public void SetLocalizedStringParameter(int index, string paramValue) => SetParameter(index, paramValue, asKey: true);

    [Obsolete("Use SetLocalizedStringParameter.")]
    public void SetLocaleKeyParameter(int index, string localizedStringKey) => SetParameter(index, localizedStringKey, asKey: true);

    public void SetRawStringParameter(int index, string rawString) => SetParameter(index, rawString, asKey: false);

    public void MarkDirty()
    {
        isDirty = true;
        // Raised before the rebuild, so a handler sees IsDirty true, and during a batch it is
        // raised for each change.
        BecameDirty?.Invoke();
        if (!BatchEditing.IsLocked)
            UpdateValue();
    }

    public void BeginBatchEdit() => BatchEditing.Raise();

    public void EndBatchEdit()
    {
        BatchEditing.Release();
        // Builds nothing when no change is pending, or while the semaphore is still locked.
        if (isDirty && !BatchEditing.IsLocked)
            UpdateValue();
    }

    /// <summary>
    /// Returns the last built text without rebuilding, unlike Value, so it is empty before the
    /// first build and can lag behind during a batch.
    /// </summary>
    public override string ToString() => value;

    private void SetParameter(int index, string text, bool asKey)
    {
        if (index < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(index)));
            return;
        }
        localizedTextParams ??= new();
        // Fills the gap with empty key entries so the new one lands on its index: with one
        // parameter present and index 3, slots 1 and 2 are padded and the Add below fills slot 3.
        while (localizedTextParams.Count < index)
            localizedTextParams.Add(new LocalizedEntry());
        if (index < localizedTextParams.Count)
            (localizedTextParams[index] ??= new LocalizedEntry()).Set(text ?? string.Empty, asKey);
        else
            localizedTextParams.Add(new LocalizedEntry(text ?? string.Empty, asKey));
        MarkDirty();
    }

    private void UpdateValue()
    {
        var entry = localizedEntry ??= new LocalizedEntry();
        var service = LocalizationAccess.Running;
        // With no running service the key or raw string is used as it stands, placeholders
        // unfilled. The text still counts as clean afterwards, so it takes another MarkDirty to
        // translate it once the service runs.
        if (service is null)
            value = entry.isValueLocalizedStringKey ? entry.localizedStringKey ?? string.Empty : entry.rawString ?? string.Empty;
        else if (localizedTextParams is not { Count: > 0 })
            value = entry.isValueLocalizedStringKey ? service.GetString(entry.localizedStringKey ?? string.Empty) : entry.rawString ?? string.Empty;
        else
        {
            // Parameters are translated first, each by its own entry, and then inserted as
            // finished strings.
            object?[] parameters = Parameters;
            try
            {
                value = entry.isValueLocalizedStringKey
                    ? service.GetStringFormat(entry.localizedStringKey ?? string.Empty, parameters)
                    : string.Format(CultureInfo.CurrentCulture, entry.rawString ?? string.Empty, parameters);
            }
            catch (FormatException e)
            {
                // Reached when a placeholder has no parameter, such as "{2}" with two given, or
                // when the braces are malformed. The unformatted text is shown instead, so a bad
                // translation does not throw into the caller.
                Log.ErrorFormat("Incorrect parameters count ({0}) in LocalizedText using localized string key \"{1}\". FormatException message: {2}",
                    parameters.Length, entry.localizedStringKey, e.Message);
                value = entry.isValueLocalizedStringKey ? service.GetString(entry.localizedStringKey ?? string.Empty) : entry.rawString ?? string.Empty;
            }
        }
        // Cleared before the event, so a handler that reads Value gets the new text instead of
        // starting another build.
        isDirty = false;
        ValueUpdated?.Invoke();
    }
}
