namespace Chalkline.Engine.Audio;

/// <summary>A named sound; the host holds the samples.</summary>
public sealed record AudioClip(string Name);

/// <summary>Plays a clip. The host watches <see cref="PlayCount"/> to start the sound.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Enabled { get; set; } = true;
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }

    /// <summary>Music sources are silenced by the music setting, the rest by the sound setting.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Grows by one for every <see cref="Play"/>; the host plays the clip when it changes.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        if (!Enabled || Clip is null || IsDestroyed)
        {
            return;
        }

        PlayCount++;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    internal override void OnAttached()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }
}
