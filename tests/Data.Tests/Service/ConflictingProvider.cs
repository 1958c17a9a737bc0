/*
 * Keeps a container's text in a dictionary and lets a test play the part of a remote store. The
 * test calls BeginCheck, Report and EndCheck in that order, and these raise the matching events;
 * RaiseDataUpdated announces a change made directly in Store. Report passes its subscriber three
 * callbacks, and whichever is called ends in Answer, which logs the choice and raises the
 * resolution event. The storage operations finish at once and call back before they return.
 */
using Veltrane.Data;

namespace Data.Tests.Service;

/// <summary>
/// An in-memory store that can report a conflict with another copy, as a cloud provider does after a sign-in.
/// Its answers record what was chosen and report the resolution with the restart flag and error given.
/// </summary>
public sealed class ConflictingProvider : DictionaryDataProvider
{
    /// <summary>
    /// The delegates behind the overridden events, kept as fields so the methods below can raise
    /// them; each is null until someone subscribes.
    /// </summary>
    private Action? willCheck;
    private Action? checkedConflict;
    private DataProviderConflict? conflict;
    private Action<bool, string>? resolved;
    private Action? updated;

    public Dictionary<string, string> Store { get; } = new(StringComparer.Ordinal);

    public List<string> Answers { get; } = [];

    public override event Action WillCheckDataConflict { add => willCheck += value; remove => willCheck -= value; }

    public override event Action DataConflictChecked { add => checkedConflict += value; remove => checkedConflict -= value; }

    public override event DataProviderConflict DataUpdateConflict { add => conflict += value; remove => conflict -= value; }

    public override event Action<bool, string> DataConflictResolutionFinished { add => resolved += value; remove => resolved -= value; }

    public override event Action DataUpdated { add => updated += value; remove => updated -= value; }

    public override bool IsAvailable => true;

    /// <summary>The store changed from outside (another device synced): tells the container.</summary>
    public void RaiseDataUpdated() => updated?.Invoke();

    public void BeginCheck() => willCheck?.Invoke();

    public void EndCheck() => checkedConflict?.Invoke();

    /// <summary>
    /// Nothing is answered here: the choice waits until a callback is invoked, and without a
    /// subscriber the report has no effect. The failure callback ignores the arguments and reports
    /// no restart with the error "gave up".
    /// </summary>
    public void Report(ConflictingProvider alternative, bool requiresRestart, string error)
    {
        // The empty string is the profile identifier the tests give their providers.
        var pair = new Dictionary<string, IConflictingDataProviders>
        {
            [""] = new ConflictingDataProviders { CurrentDataProvider = this, AlternativeDataProvider = alternative },
        };
        conflict?.Invoke(pair,
            () => Answer("current", requiresRestart, error),
            () =>
            {
                // Clearing first drops keys the alternative lacks, such as extra chunks of a
                // longer text. The copy is finished before Answer, so a listener to the resolution
                // already reads the chosen data.
                Store.Clear();
                foreach (var (key, value) in alternative.Store)
                    Store[key] = value;
                Answer("alternative", requiresRestart, error);
            },
            () => Answer("failed", false, "gave up"));
    }

    /// <summary>
    /// The profile is ignored: emptiness is judged on the whole store.
    /// </summary>
    public override void IsProfileEmpty(string? profileIdentifier, Action<bool, bool>? callback) => callback?.Invoke(true, Store.Count == 0);

    /// <summary>
    /// Removes everything, whichever profile is named.
    /// </summary>
    public override void DeleteProfileData(string? profileIdentifier, Action<IDataOperationResult>? callback)
    {
        Store.Clear();
        callback?.Invoke(DataOperationResult.Success);
    }

    public override void CanSave(Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Success);

    /// <summary>
    /// A copied list, so a caller may delete keys while walking it.
    /// </summary>
    public override List<string>? GetAllDataKeys() => Store.Keys.ToList();

    /// <summary>
    /// Gives null for a missing key instead of throwing.
    /// </summary>
    public override string? GetString(string key) => Store.GetValueOrDefault(key);

    public override void SetString(string key, string value) => Store[key] = value;

    public override void DeleteKey(string key) => Store.Remove(key);

    /// <summary>
    /// SetString has already changed Store, so there is nothing left to write and success is
    /// reported directly.
    /// </summary>
    public override void PersistAll(Action<IDataOperationResult>? callback) => callback?.Invoke(DataOperationResult.Success);

    public override void PersistSelectedKeys(IReadOnlyCollection<string> keys, Action<IDataOperationResult>? callback) => PersistAll(callback);

    public override void PersistKey(string key, Action<IDataOperationResult>? callback) => PersistAll(callback);

    private void Answer(string answer, bool requiresRestart, string error)
    {
        // Recorded before the event is raised, so the choice is in the list even if a listener
        // throws.
        Answers.Add(answer);
        resolved?.Invoke(requiresRestart, error);
    }
}
