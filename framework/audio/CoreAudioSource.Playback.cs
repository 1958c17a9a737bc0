/*
 * Starts, pauses, fades and stops a playback, and carries it from clip to clip until it ends. Play
 * acts on clipState: a loaded clip starts now, a loading one queues the start, and otherwise the
 * playback ends at once. A started clip is watched through the supervisor, whose signal leads to
 * SoundStoppedPlaying, which moves to the next queued entry or calls FinishPlayback.
 * FinishPlayback tells listeners and, for a managed source, gives the component back, so such a
 * source serves one playback.
 */
using System.Collections;
using Runtime.Audio;
using Runtime.Scenes;
using Veltrane.Engine;

namespace Veltrane.Audio;

public partial class CoreAudioSource
{
    /// <summary>
    /// None means loading was never begun, as when the constructor returned early; Play treats it
    /// like Failed.
    /// </summary>
    private enum ClipState
    {
        None,
        Loading,
        Loaded,
        Failed,
    }

    private ClipState clipState;
    /// <summary>
    /// Starts requested while the first clip loads, in order of arrival.
    /// </summary>
    private readonly List<(Action? Callback, float StartTime)> pendingStarts = new();
    /// <summary>
    /// Set while a sequence waits for its next clip to load. It sends the arrival to
    /// ContinueSequence instead of the queued starts.
    /// </summary>
    private bool nextClipPending;
    /// <summary>
    /// Clips skipped in a row because of muting; compared with passLength to end a looping group
    /// that is wholly silent.
    /// </summary>
    private int skippedInPass;

    public void Play() => Play(null, 0f);

    public void Play(Action? callback) => Play(callback, 0f);

    public void Play(float startTime) => Play(null, startTime);

    /// <summary>Starts now when the clip is there, once it arrives otherwise; a clip that cannot arrive ends the playback at once.</summary>
    public void Play(Action? callback, float startTime)
    {
        // Lifts an earlier Stop, which would otherwise end the sequence after this clip.
        sequenceStopped = false;
        switch (clipState)
        {
            case ClipState.Loaded:
                PlayInternal(callback, startTime);
                break;
            case ClipState.Loading:
                pendingStarts.Add((callback, startTime));
                break;
            default:
                if (audioSource is null)
                {
                    // A source that never got a component stays silent, as its construction reported.
                    return;
                }
                // Stored first, since FinishPlayback is what invokes it: the caller hears of the
                // end even though nothing played.
                playCallback = callback;
                FinishPlayback();
                break;
        }
    }

    public void FadeIn(float fadeTime) => FadeIn(fadeTime, null);

    /// <summary>Starts playback from silence, reaching the own volume after <paramref name="fadeTime"/> seconds.</summary>
    public void FadeIn(float fadeTime, Action? playbackEnded)
    {
        if (Core.Host is not { } host)
        {
            Play(playbackEnded, 0f);
            return;
        }
        StopFade();
        // Assigned before the routine starts, because the routine sets the field to null when it
        // completes.
        fade = FadeInRoutine(fadeTime, playbackEnded);
        host.StartRoutine(fade);
    }

    /// <summary>Fades to silence over <paramref name="fadeTime"/> seconds, then stops (the whole sequence) and restores the own volume.</summary>
    public void FadeOut(float fadeTime)
    {
        StopFade();
        if (Core.Host is not { } host)
        {
            Stop();
            return;
        }
        host.StartRoutine(FadeOutRoutine(fadeTime));
    }

    public void Pause()
    {
        if (Component is { IsPlaying: true } component && !IsPaused)
        {
            // The flag goes up before the component pauses and, in Resume, comes down after it
            // plays again, so HasStopped does not take a pause for the end of the clip.
            IsPaused = true;
            component.Pause();
        }
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        Component?.UnPause();
        IsPaused = false;
    }

    /// <summary>Stops the playback; clips still queued in a sequence (a looping group too) are not played.</summary>
    public void Stop()
    {
        IsPaused = false;
        // Read by SoundStoppedPlaying and ContinueSequence, which then finish instead of moving
        // on.
        sequenceStopped = true;
        Component?.Stop();
        if (pendingStarts.Count > 0 || nextClipPending)
        {
            // Asked to stop before the clip arrived: it must not start later.
            var first = pendingStarts.Count > 0 ? pendingStarts[0].Callback : null;
            pendingStarts.Clear();
            nextClipPending = false;
            // While a clip is watched, the supervisor reports its end and finishes the playback.
            // With no watch running nobody would, so it is finished here.
            if (!watching)
            {
                playCallback ??= first;
                FinishPlayback();
            }
        }
    }

    /// <summary>
    /// Starts the loaded clip on the component. On a paused source it just resumes, ignoring
    /// callback and startTime, and on a playing one it does nothing. A sequence step passes
    /// fromSequence so that the first play's callback and the skip count survive.
    /// </summary>
    private void PlayInternal(Action? callback, float startTime, bool fromSequence = false)
    {
        if (Component is not { } component || component.Clip is null)
        {
            Log.ErrorFormat("Error while trying to start playing sound with a key: '{0}'.", Key);
            return;
        }
        if (IsPaused)
        {
            Resume();
            return;
        }
        if (component.IsPlaying)
            return;
        if (!fromSequence)
        {
            playCallback = callback;
            skippedInPass = 0;
        }
        // The Time setter ignores positions at or past the clip's length: a start of 5 on a 3
        // second clip leaves the position as it was.
        if (startTime > 0f)
            Time = startTime;
        if (IsSkippedWhileMuted())
        {
            // Treated as a clip that has just ended, so a sequence still moves on to its next
            // entry.
            SoundStoppedPlaying(skipped: skippedInPass + 1);
            return;
        }
        skippedInPass = 0;
        component.Enabled = true;
        component.Play();
        Watch();
    }

    /// <summary>A muted effect is skipped (it would be lost); muted music and voice play silently so unmuting brings them back.</summary>
    private bool IsSkippedWhileMuted() =>
        soundData?.type == SoundType.Sfx && audioService is { } service && (service.IsMuted() || service.IsMuted(SoundType.Sfx));

    private void Watch()
    {
        // One watch at a time; a second would report the same end twice.
        if (watching)
            return;
        watching = true;
        Supervisor.Observe(this, static s => s.HasStopped(), () => SoundStoppedPlaying(0));
    }

    /// <summary>
    /// A lost component counts as stopped. A silent one does not while the source is paused or the
    /// application is paused or out of focus, since playback may go on afterwards.
    /// </summary>
    private bool HasStopped() =>
        Component is not { } component
        || (!component.IsPlaying && !IsPaused && !AudioService.ApplicationPaused && AudioService.ApplicationFocused);

    /// <summary>The end of one clip: the next clip of the sequence, or the end of the playback. Skipped clips loop here.</summary>
    private void SoundStoppedPlaying(int skipped)
    {
        // Cleared first, so that the next clip started from here can be watched again.
        watching = false;
        skippedInPass = skipped;
        while (true)
        {
            if (Component is null || sequenceStopped || clipsToPlay.Count == 0)
            {
                FinishPlayback();
                return;
            }
            // With three muted entries, the first skip enters with 1, the loop raises it to 2 and
            // then 3, and 3 reaches passLength, so playback ends after one pass.
            if (inLoopedGroup && skippedInPass >= passLength)
            {
                // A whole pass of the looping group was skipped (muted): it would skip for ever.
                FinishPlayback();
                return;
            }
            MoveToNextClip();
            switch (clipState)
            {
                case ClipState.Loading:
                    // Leaves the loop; the loading routine re-enters through ContinueSequence, or
                    // Fail ends the playback.
                    nextClipPending = true;
                    return;
                case ClipState.Loaded:
                    break;
                default:
                    FinishPlayback();
                    return;
            }
            if (!IsSkippedWhileMuted())
            {
                PlayInternal(null, 0f, fromSequence: true);
                return;
            }
            skippedInPass++;
        }
    }

    /// <summary>
    /// Takes the head of the queue, and in a looping group puts it back at the end: with A playing
    /// and B, C, A queued, B becomes current and C, A, B remain. The source leaves the service's
    /// list while it changes component, and SetDefaultValuesForSound adds it again.
    /// </summary>
    private void MoveToNextClip()
    {
        soundData = clipsToPlay[0];
        if (inLoopedGroup)
            clipsToPlay.Add(soundData);
        clipsToPlay.RemoveAt(0);
        audioService?.RemoveAudioSource(this);
        GetAudioSource();
        if (audioSource is null)
        {
            clipState = ClipState.Failed;
            return;
        }
        SetDefaultValuesForSound(soundData);
        LoadSound(soundData.pathToAudioFile, null);
    }

    /// <summary>The streamed clip of a sequence's next entry arrived.</summary>
    private void ContinueSequence()
    {
        nextClipPending = false;
        if (sequenceStopped)
        {
            FinishPlayback();
            return;
        }
        if (IsSkippedWhileMuted())
        {
            // Adds to the running count rather than restarting it, so streamed clips also count
            // towards a fully skipped pass.
            SoundStoppedPlaying(skippedInPass + 1);
            return;
        }
        PlayInternal(null, 0f, fromSequence: true);
    }

    /// <summary>
    /// Ends the playback: event first, then callback, then the return of the component, so
    /// listeners can still read it. An unmanaged source keeps its component and clip and can be
    /// played again.
    /// </summary>
    private void FinishPlayback()
    {
        watching = false;
        pendingStarts.Clear();
        nextClipPending = false;
        SoundPlaybackStopped?.Invoke();
        var callback = playCallback;
        // Cleared before the call, so a callback that starts or stops this source does not have
        // itself invoked again.
        playCallback = null;
        callback?.Invoke();
        if (!isManagedByAudioService)
            return;
        audioService?.RemoveAudioSource(this);
        ReturnComponent();
        Unsubscribe();
    }

    /// <summary>
    /// Empties a pooled component and releases it, the bare component for a sound without a
    /// reference object, the whole scene object otherwise. A destroyed component is not released,
    /// just forgotten.
    /// </summary>
    private void ReturnComponent()
    {
        if (audioSource is { IsAlive: true } component)
        {
            component.Stop();
            component.Clip = null;
            // The next user writes a group only if it has one, so a leftover group would carry
            // over to it.
            component.OutputAudioMixerGroup = null;
            if (audioService is { } service)
            {
                if (referenceSceneObject is null)
                    service.AudioSourceObjectPool.Release(component);
                else if (SceneObject is { } pooled)
                    service.AudioSceneObjectPool.Release(pooled);
            }
        }
        SceneObject = null;
        audioSource = null;
    }

    private IEnumerator FadeInRoutine(float fadeTime, Action? playbackEnded)
    {
        var target = volume;
        volume = 0f;
        UpdateVolume();
        Play(playbackEnded, 0f);
        while (volume < target)
        {
            // Each frame adds its share of the target: with target 1, a 2 second fade and 0.5
            // second frames, volume goes 0.25, 0.5, 0.75, 1. The clamp can overshoot a lower
            // target, which the assignment after the loop corrects.
            volume = Math.Clamp(volume + target * FrameTime() / fadeTime, 0f, 1f);
            UpdateVolume();
            if (volume >= target)
                break;
            yield return null;
        }
        volume = Math.Clamp(target, 0f, 1f);
        UpdateVolume();
        fade = null;
    }

    private IEnumerator FadeOutRoutine(float fadeTime)
    {
        var start = volume;
        while (volume > float.Epsilon)
        {
            // The step is a share of the starting volume, not of what is left, so the fall is
            // linear: from 0.5 over 2 seconds, a 0.5 second frame takes off 0.125.
            volume = Math.Clamp(volume - start * FrameTime() / fadeTime, 0f, 1f);
            UpdateVolume();
            yield return null;
        }
        // Restored so that a later playback of this source does not begin silent.
        volume = Math.Clamp(start, 0f, 1f);
        UpdateVolume();
        Stop();
    }

    private void StopFade()
    {
        if (fade is not null && Core.Host is { } host)
            host.StopRoutine(fade);
        fade = null;
    }

    /// <summary>
    /// Unscaled, so fades keep their length when game time is slowed. Without an engine it is 0 and
    /// a fade does not advance.
    /// </summary>
    private static float FrameTime() => Runtime.Engine.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;
}
