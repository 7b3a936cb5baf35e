using Chalkline.Engine;
using Chalkline.Engine.Audio;

namespace Chalkline.Game.Ui;

/// <summary>
/// The game's one-shot sound effects by clip name. Each scene gets one "Sfx" object, made at its
/// first sound, holding a source per clip; the host's mixer plays them, muted by the sound setting
/// as every other effect is. Sounds are output only: nothing in play reads them.
/// </summary>
public static class Sfx
{
    public const string ObjectName = "Sfx";

    /// <summary>Makes the world's bank with a source for each of <paramref name="clips"/> ahead of their first play.</summary>
    public static void Prepare(World world, IEnumerable<string> clips)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clips);
        var bank = world.FindActive(ObjectName)?.GetComponent<SfxBank>() ?? world.CreateObject(ObjectName).AddComponent<SfxBank>();
        foreach (var clip in clips)
        {
            bank.Source(clip);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> in the current world (nothing when there is none).</summary>
    public static void Play(string clip, float volume = 1f)
    {
        var world = World.Current;
        if (world is null || string.IsNullOrEmpty(clip))
        {
            return;
        }

        var bank = world.FindActive(ObjectName)?.GetComponent<SfxBank>() ?? world.CreateObject(ObjectName).AddComponent<SfxBank>();
        bank.Play(clip, volume);
    }

    /// <summary>
    /// A looping source of <paramref name="clip"/> at <paramref name="volume"/> on <paramref name="owner"/>,
    /// made with the object (not in play, so no hook order changes), playing at once when <paramref name="on"/>.
    /// </summary>
    public static AudioSource AddLoop(GameObject owner, string clip, float volume, bool on)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var source = owner.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip);
        source.Loop = true;
        source.Volume = volume;
        if (on)
        {
            source.Play();
        }

        return source;
    }

    /// <summary>Keeps a loop going while <paramref name="on"/>; a missing source does nothing.</summary>
    public static void Keep(AudioSource? loop, bool on)
    {
        if (loop is null || loop.IsDestroyed || loop.IsPlaying == on)
        {
            return;
        }

        if (on)
        {
            loop.Play();
        }
        else
        {
            loop.Stop();
        }
    }
}

/// <summary>The sources of one scene's one-shot effects, one per clip.</summary>
public sealed class SfxBank : Component
{
    private readonly Dictionary<string, AudioSource> sources = new(StringComparer.Ordinal);

    public void Play(string clip, float volume)
    {
        var source = Source(clip);
        source.Volume = volume;
        source.Play();
    }

    /// <summary>The source of a clip, made at its first use.</summary>
    public AudioSource Source(string clip)
    {
        if (!sources.TryGetValue(clip, out var source))
        {
            source = GameObject.AddComponent<AudioSource>();
            source.Clip = new AudioClip(clip);
            sources[clip] = source;
        }

        return source;
    }
}
