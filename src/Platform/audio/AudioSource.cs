using Merla.Platform.Core;

namespace Merla.Platform.Audio;

/// <summary>
/// Plays one clip at a time (plus one-shots). Its position runs on real time, so sound keeps pace
/// with the player whatever the time scale; it stops by itself at the end of a clip that does not loop.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Registered) Audio.Output.SetVolume(this, _volume);
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public new float Time { get; private set; }

    internal bool Registered { get; set; }

    /// <summary>Plays the clip from its beginning (restarting it if it was playing); nothing without a clip or while switched off.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on \"{SceneObject.Path}\" is disabled or inactive and cannot play.");
            return;
        }
        Time = 0f;
        IsPlaying = true;
        Audio.Output.Play(this);
    }

    public void Stop()
    {
        Time = 0f;
        if (!IsPlaying) return;
        IsPlaying = false;
        Audio.Output.Stop(this);
    }

    /// <summary>Plays <paramref name="clip"/> once beside the source's own clip, which keeps playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Audio.Output.PlayOneShot(this, clip, _volume * Math.Clamp(volumeScale, 0f, 1f));
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Moves the position on by real seconds; a clip that ran out stops unless it loops, and so does a source switched off.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Stop();
            return;
        }
        float length = Clip.Length;
        Time += seconds;
        if (Time < length) return;
        if (Loop && length > 0f)
        {
            Time %= length;
            return;
        }
        Time = 0f;
        IsPlaying = false;
        Audio.Output.Stop(this);
    }

    /// <summary>Ends playback without telling the output (it has just been restarted).</summary>
    internal void Halt()
    {
        IsPlaying = false;
        Time = 0f;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Audio.Register(this);
    }

    internal override void OnDetached()
    {
        Stop();
        Audio.Unregister(this);
        base.OnDetached();
    }
}
