/*
 * Starts a keyed sound through Core.Audio as progress leaves zero, for Play and PlayReverse
 * segments alike. Step holds the returned source so that Reset can stop it, and hasPlayed keeps it
 * to one start until progress returns to zero.
 */
using Veltrane.Audio;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>Plays a sound by key once each time the progress rises above zero.</summary>
public sealed class PlaySoundEffector : Effector
{
    private ICoreAudioSource? sound;
    private bool hasPlayed;

    public PlaySoundEffectorData Data { get; private set; } = new();

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        var typed = CastData<PlaySoundEffectorData>(newData);
        Data = typed ?? new PlaySoundEffectorData();
        return typed is not null;
    }

    public override void ProcessPlayForward(float t, bool transition) => Step(t);

    public override void ProcessPlayReversed(float t, bool transition) => Step(t);

    public override void Reset()
    {
        if (sound is { } source)
        {
            if (source.IsPlaying)
                source.Stop();
            sound = null;
        }
        hasPlayed = false;
    }

    private void Step(float v)
    {
        // Only rearms; a sound already playing is left to run on.
        if (v <= float.Epsilon)
        {
            hasPlayed = false;
            return;
        }
        if (hasPlayed)
            return;
        if (string.IsNullOrEmpty(Data.SoundKey))
            Log.Error("Audio key is not filled");
        else if (Core.Audio is { } audio)
            sound = audio.Play(Data.SoundKey);
        // Set even when no sound was started, so an empty key is logged once per rise and not on
        // every step.
        hasPlayed = true;
    }
}
