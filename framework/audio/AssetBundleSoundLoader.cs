using System.Collections;
using Runtime.Audio;
using Runtime.Content;

namespace Veltrane.Audio;

/// <summary>
/// Finds the configured asset-bundle sounds in a loaded bundle ("assets/" + the lower-case path of each), loads
/// their clips at once or over later frames, and keeps them by sound key. Asynchronous loads run one after
/// another; a load whose keys are already loaded, or which names one key twice, loads nothing.
/// </summary>
public class AssetBundleSoundLoader
{
    private Dictionary<string, AudioClip?> loadedAudioClips = new(StringComparer.Ordinal);
    private bool isLoading;

    public int LoadedClipCount => loadedAudioClips.Count;

    /// <summary>An asynchronous load is running.</summary>
    public bool IsLoading => isLoading;

    public IReadOnlyCollection<string> LoadedKeys => loadedAudioClips.Keys;

    public AudioClip? GetClip(string key) => loadedAudioClips.TryGetValue(key, out var clip) ? clip : null;

    public static string GetPathInAssetBundle(string path) => $"assets/{path}";

    /// <summary>Loads at once; the keys loaded, or null when a key is already loaded or named twice.</summary>
    public List<string>? Load(List<SoundData> soundsData, IAssetBundle bundle)
    {
        var selected = PrepareAudioAssetsToLoad(soundsData, bundle);
        var duplicates = Duplicates(selected);
        if (duplicates.Count > 0)
        {
            Log.ErrorFormat("You are trying to load sound(s) that are already loaded. Please check your configuration. Duplicated keys: {0}.", string.Join(", ", duplicates));
            return null;
        }
        var loaded = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var entry in selected)
            loaded[entry.key] = bundle.LoadAsset(GetPathInAssetBundle(entry.pathToAudioFile), typeof(AudioClip)) as AudioClip;
        foreach (var (key, clip) in loaded)
            loadedAudioClips[key] = clip;
        return loaded.Keys.ToList();
    }

    /// <summary>Loads over later frames, after any load already running; the callback gets the keys, or null for duplicates.</summary>
    public void LoadAsync(List<SoundData> audioData, IAssetBundle bundle, Action<List<string>?>? soundsAssetsLoaded)
    {
        if (Core.Host?.StartRoutine(LoadWhenFree(audioData, bundle, soundsAssetsLoaded)) is null)
            Log.Error("[AssetBundleSoundLoader] The callback host is not running: the sounds cannot load over frames.");
    }

    /// <summary>Unloads the clips of these keys from memory; components already holding one keep it.</summary>
    public void Unload(List<string>? soundsAssetsToUnload)
    {
        if (soundsAssetsToUnload is null)
            return;
        var remaining = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var (key, clip) in loadedAudioClips)
        {
            if (!soundsAssetsToUnload.Contains(key))
            {
                remaining[key] = clip;
                continue;
            }
            if (clip is not null)
                Runtime.Engine.CurrentOrNull?.Resources.UnloadAsset(clip);
        }
        loadedAudioClips = remaining;
    }

    /// <summary>The asset-bundle entries whose clip the bundle holds, in the bundle's order of names.</summary>
    public static List<SoundData> PrepareAudioAssetsToLoad(List<SoundData> audioData, IAssetBundle bundle)
    {
        var candidates = audioData.Where(s => s is not null && s.soundSource == SoundSource.AssetBundle).ToList();
        var names = bundle.GetAllAssetNames().Where(n => SupportedSoundFileTypes.AudioExtensions.Contains(Path.GetExtension(n)));
        var result = new List<SoundData>();
        foreach (var name in names)
            foreach (var candidate in candidates)
                if (string.Equals(("assets/" + candidate.pathToAudioFile).ToLowerInvariant(), name, StringComparison.Ordinal))
                    result.Add(candidate);
        return result;
    }

    /// <summary>Keys already loaded, then keys named twice in this load.</summary>
    private List<string> Duplicates(List<SoundData> selected)
    {
        var already = loadedAudioClips.Keys.Where(k => selected.Any(s => string.Equals(s.key, k, StringComparison.Ordinal)));
        var twice = selected.GroupBy(s => s.key, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key);
        return already.Concat(twice).Distinct(StringComparer.Ordinal).ToList();
    }

    private IEnumerator LoadWhenFree(List<SoundData> audioData, IAssetBundle bundle, Action<List<string>?>? callback)
    {
        while (isLoading)
            yield return new Runtime.Routines.WaitForEndOfFrame();
        isLoading = true;
        List<string>? keys = null;
        var finished = false;
        IEnumerator? work = null;
        try
        {
            var selected = PrepareAudioAssetsToLoad(audioData, bundle);
            var duplicates = Duplicates(selected);
            if (duplicates.Count > 0)
            {
                Log.ErrorFormat("You are trying to load already loaded sound(s). Please check your configuration. Duplicated keys: '{0}'", string.Join(", ", duplicates));
                isLoading = false;
                callback?.Invoke(null);
                yield break;
            }
            work = LoadEntries(selected, bundle, loaded => keys = loaded, () => finished = true);
        }
        finally
        {
            if (work is null)
                isLoading = false;
        }
        // Stepped here rather than in a second routine, so whatever the bundle throws still frees the next load.
        while (true)
        {
            bool more;
            try
            {
                more = work.MoveNext();
            }
            catch (Exception e)
            {
                isLoading = false;
                Log.ErrorFormat("[AssetBundleSoundLoader] Loading sounds from '{0}' failed: {1}", bundle.Name, e.Message);
                yield break;
            }
            if (!more)
                break;
            yield return work.Current;
        }
        isLoading = false;
        if (finished)
            callback?.Invoke(keys);
    }

    private IEnumerator LoadEntries(List<SoundData> selected, IAssetBundle bundle, Action<List<string>> loaded, Action finished)
    {
        var map = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var entry in selected)
        {
            var request = bundle.LoadAssetAsync(GetPathInAssetBundle(entry.pathToAudioFile), typeof(AudioClip));
            yield return request;
            if (request.Asset is null)
                yield break;
            map[entry.key] = request.Asset as AudioClip;
        }
        foreach (var (key, clip) in map)
            loadedAudioClips[key] = clip;
        loaded(map.Keys.ToList());
        finished();
    }
}
