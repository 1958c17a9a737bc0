/*
 * Turns a sound key into a playing or idle source and manages the bundles and mixer group that
 * sources use. The Play and FadeIn overloads funnel into PlayManaged, which looks up the entries
 * with GetSoundData, builds a source owned by the service and starts it. The GetAudioSource
 * overloads take the same lookup through Unmanaged but leave starting and deleting the source to
 * the caller. A key that yields no entries gives null, so callers must be ready for a null source.
 */
using Runtime.Audio;
using Runtime.Content;
using Runtime.Scenes;

namespace Veltrane.Audio;

public partial class AudioService
{
    /// <summary>
    /// The entries a key plays: a group's members (copies carrying the group's settings, so a member played under its
    /// own key keeps its own), else every sound with the key (an ad-hoc group), else none with an error.
    /// </summary>
    public static List<SoundData>? GetSoundData(string key)
    {
        // The node is static and null while the service is stopped, so a lookup then returns null
        // without logging an error.
        var node = audioConfigNode;
        if (node is null || key is null)
            return null;
        // Groups are searched before sounds, so a group hides a sound that has the same key. Among
        // groups with equal keys the first one wins.
        var group = node.soundGroupsData.FirstOrDefault(g => g is not null && string.Equals(g.groupKey, key, StringComparison.Ordinal));
        if (group is not null)
        {
            var members = new List<SoundData>();
            // Members keep the order of the key list, and a key listed twice gives two entries.
            // Unknown keys are skipped, so the result can be an empty list, which the callers
            // treat like null.
            foreach (var memberKey in group.soundsKeys?.keys ?? [])
            {
                var sound = node.soundsData.FirstOrDefault(s => s is not null && string.Equals(s.key, memberKey, StringComparison.Ordinal));
                if (sound is null)
                {
                    Log.ErrorFormat("Sound group '{0}' lists the key '{1}', which has no sound in the Audio Config Node.", key, memberKey);
                    continue;
                }
                var copy = sound.Copy();
                // Without the override a member keeps its own playback data. With it, a group that
                // has no data gives the member default settings, not its own.
                if (group.overridePlaybackDataForSounds)
                    copy.soundPlaybackData = group.soundPlaybackData?.Copy() ?? new SoundPlaybackData();
                copy.sequenceOfPlay = group.sequenceOfPlay;
                copy.inLoopedGroup = group.loop;
                members.Add(copy);
            }
            return members;
        }
        // Several sounds may share one key, and all of them are returned. They keep their own
        // sequence setting, since there is no group to supply one.
        var sounds = node.soundsData.Where(s => s is not null && string.Equals(s.key, key, StringComparison.Ordinal)).Select(s => s.Copy()).ToList();
        if (sounds.Count > 0)
            return sounds;
        Log.ErrorFormat("There is no sound with a key: '{0}' in the Audio Config Node.", key);
        return null;
    }

    public ICoreAudioSource? Play(string key) => PlayManaged(key, null, null, false, null, 0f, null);

    public ICoreAudioSource? Play(string key, Action? playbackEnded) => PlayManaged(key, null, null, false, playbackEnded, 0f, null);

    /// <summary>
    /// Overloads with a mixer group pass true for overwriteMixer even when the group is null, so an
    /// explicit null is not the same call as leaving the argument out.
    /// </summary>
    public ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup) => PlayManaged(key, null, mixerGroup, true, null, 0f, null);

    public ICoreAudioSource? Play(string key, float startTime) => PlayManaged(key, null, null, false, null, startTime, null);

    public ICoreAudioSource? Play(string key, float startTime, AudioMixerGroup? mixerGroup) => PlayManaged(key, null, mixerGroup, true, null, startTime, null);

    public ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, Action? playbackEnded) => PlayManaged(key, null, mixerGroup, true, playbackEnded, 0f, null);

    /// <summary>
    /// The object is checked before anything is looked up. Overloads without one skip the check,
    /// because null is their normal case.
    /// </summary>
    public ICoreAudioSource? Play(string key, GameObject? sceneObject) =>
        CheckSceneObject(sceneObject) ? PlayManaged(key, sceneObject, null, false, null, 0f, null) : null;

    public ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, GameObject? sceneObject) =>
        CheckSceneObject(sceneObject) ? PlayManaged(key, sceneObject, mixerGroup, true, null, 0f, null) : null;

    public ICoreAudioSource? Play(string key, GameObject? sceneObject, Action? playbackEnded) =>
        CheckSceneObject(sceneObject) ? PlayManaged(key, sceneObject, null, false, playbackEnded, 0f, null) : null;

    public ICoreAudioSource? Play(string key, AudioMixerGroup? mixerGroup, GameObject? sceneObject, Action? playbackEnded) =>
        CheckSceneObject(sceneObject) ? PlayManaged(key, sceneObject, mixerGroup, true, playbackEnded, 0f, null) : null;

    /// <summary>
    /// Passing a fade time, even 0, selects the source's FadeIn in PlayManaged; the Play overloads
    /// pass null there.
    /// </summary>
    public ICoreAudioSource? FadeIn(string key, float fadeTime) => PlayManaged(key, null, null, false, null, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup) => PlayManaged(key, null, mixerGroup, true, null, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, Action? playbackEnded) => PlayManaged(key, null, null, false, playbackEnded, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, Action? playbackEnded) =>
        PlayManaged(key, null, mixerGroup, true, playbackEnded, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, GameObject? sceneObject) => PlayManaged(key, sceneObject, null, false, null, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, GameObject? sceneObject) =>
        PlayManaged(key, sceneObject, mixerGroup, true, null, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, GameObject? sceneObject, Action? playbackEnded) =>
        PlayManaged(key, sceneObject, null, false, playbackEnded, 0f, fadeTime);

    public ICoreAudioSource? FadeIn(string key, float fadeTime, AudioMixerGroup? mixerGroup, GameObject? sceneObject, Action? playbackEnded) =>
        PlayManaged(key, sceneObject, mixerGroup, true, playbackEnded, 0f, fadeTime);

    /// <summary>
    /// The source is returned without being started and is marked as not managed, which is what
    /// later lets DeleteCoreAudioSource destroy it.
    /// </summary>
    public ICoreAudioSource? GetAudioSource(string key) => Unmanaged(key, null, null, false);

    public ICoreAudioSource? GetAudioSource(string key, AudioMixerGroup? mixerGroup) => Unmanaged(key, null, mixerGroup, true);

    public ICoreAudioSource? GetAudioSource(string key, GameObject? sceneObject) => Unmanaged(key, sceneObject, null, false);

    public ICoreAudioSource? GetAudioSource(string key, GameObject? sceneObject, AudioMixerGroup? mixerGroup) => Unmanaged(key, sceneObject, mixerGroup, true);

    /// <summary>
    /// A source managed by the service is left alone and the caller's reference stays set.
    /// Otherwise the source is destroyed and the reference cleared, so the caller cannot go on
    /// using it by mistake.
    /// </summary>
    public void DeleteCoreAudioSource(ref ICoreAudioSource? source)
    {
        if (source is CoreAudioSource { IsManagedByAudioService: true })
            return;
        (source as CoreAudioSource)?.Destroy();
        source = null;
    }

    /// <summary>
    /// Returns the list the loader gives, which is the form UnloadAssetBundleSounds takes back.
    /// With no node the loader gets an empty set of sounds; with no bundle the result is null.
    /// </summary>
    public List<string>? LoadAssetBundleSounds(IAssetBundle? bundle)
    {
        if (bundle is null)
        {
            Log.Error("Unable to load sounds assets from a given AssetBundle.");
            return null;
        }
        return AssetBundleSoundLoader.Load(audioConfigNode?.soundsData ?? [], bundle);
    }

    /// <summary>
    /// Only the loader receives the callback. With a null bundle it is not invoked, so a caller
    /// must not wait for it in that case.
    /// </summary>
    public void LoadAssetBundleSoundsAsync(IAssetBundle? bundle, Action<List<string>?>? audioAssetsLoaded)
    {
        if (bundle is null)
        {
            Log.Error("Unable to load sounds assets a from given AssetBundle.");
            return;
        }
        AssetBundleSoundLoader.LoadAsync(audioConfigNode?.soundsData ?? [], bundle, audioAssetsLoaded);
    }

    public void UnloadAssetBundleSounds(List<string>? loadedSoundsKeys) => AssetBundleSoundLoader.Unload(loadedSoundsKeys);

    public void SetGlobalAudioMixerGroup(AudioMixerGroup? mixerGroup)
    {
        // Null is ignored here, not taken as a reset; ResetOutputAudioMixerGroup is the way to
        // clear the group.
        if (mixerGroup is null)
            return;
        // Has to be set before the loop, since the sources are told to refresh without being
        // handed the group.
        audioMixerGroup = mixerGroup;
        foreach (var source in LiveSources())
            source.SetGlobalAudioMixerGroup();
    }

    public void ResetOutputAudioMixerGroup()
    {
        audioMixerGroup = null;
        // Sources already playing are told as well, so the cleared group does not wait for the
        // next sound.
        foreach (var source in LiveSources())
            source.SetGlobalAudioMixerGroup();
    }

    /// <summary>
    /// When the key has no entries this returns before a source exists, so playbackEnded is not
    /// called and the null result is the only sign.
    /// </summary>
    private ICoreAudioSource? PlayManaged(string key, GameObject? sceneObject, AudioMixerGroup? mixerGroup, bool overwriteMixer,
        Action? playbackEnded, float startTime, float? fadeTime)
    {
        var sounds = GetSoundData(key);
        if (sounds is not { Count: > 0 })
            return null;
        // The second argument marks the source as managed by the service. It gets copies of the
        // configured sounds, so settings taken from a group do not reach the node's own entries.
        var source = new CoreAudioSource(sounds, true, key, sceneObject, mixerGroup, overwriteMixer, null);
        // The source starts now when its clip is there, or as soon as it arrives (or ends at once when it cannot).
        if (fadeTime is { } fade)
            source.FadeIn(fade, playbackEnded);
        else
            source.Play(playbackEnded, startTime);
        return source;
    }

    private ICoreAudioSource? Unmanaged(string key, GameObject? sceneObject, AudioMixerGroup? mixerGroup, bool overwriteMixer)
    {
        var sounds = GetSoundData(key);
        if (sounds is not { Count: > 0 })
            return null;
        return new CoreAudioSource(sounds, false, key, sceneObject, mixerGroup, overwriteMixer, null);
    }

    /// <summary>
    /// An object that is no longer alive is handled like null. The false result covers a Throw that
    /// returns, and Play then gives null.
    /// </summary>
    private static bool CheckSceneObject(GameObject? sceneObject)
    {
        if (sceneObject is { IsAlive: true })
            return true;
        Exceptions.Throw(new ArgumentNullException(nameof(sceneObject),
            "The referenced scene object is null: pass a scene object that exists, or use an overload of Play without a scene object."));
        return false;
    }
}
