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
    /// Keeps a looping <paramref name="clip"/> on <paramref name="owner"/> going while
    /// <paramref name="on"/>, at <paramref name="volume"/>; the loop stops when the owner goes.
    /// </summary>
    public static void Loop(GameObject owner, string clip, bool on, float volume)
    {
        ArgumentNullException.ThrowIfNull(owner);
        AudioSource? source = null;
        var sources = owner.Components;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is AudioSource { Loop: true } s && s.Clip is { } c && string.Equals(c.Name, clip, StringComparison.Ordinal))
            {
                source = s;
                break;
            }
        }

        if (source is null)
        {
            if (!on)
            {
                return;
            }

            source = owner.AddComponent<AudioSource>();
            source.Clip = new AudioClip(clip);
            source.Loop = true;
        }

        source.Volume = volume;
        if (on && !source.IsPlaying)
        {
            source.Play();
        }
        else if (!on && source.IsPlaying)
        {
            source.Stop();
        }
    }
}

/// <summary>The sources of one scene's one-shot effects, one per clip.</summary>
public sealed class SfxBank : Behaviour
{
    private readonly Dictionary<string, AudioSource> sources = new(StringComparer.Ordinal);

    public void Play(string clip, float volume)
    {
        if (!sources.TryGetValue(clip, out var source))
        {
            source = GameObject.AddComponent<AudioSource>();
            source.Clip = new AudioClip(clip);
            sources[clip] = source;
        }

        source.Volume = volume;
        source.Play();
    }
}
