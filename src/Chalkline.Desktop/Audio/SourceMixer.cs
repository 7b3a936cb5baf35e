using Chalkline.Engine;
using Chalkline.Engine.Audio;

namespace Chalkline.Desktop.Audio;

/// <summary>Voices of the sound device, by number; the mixer never touches the device itself.</summary>
public interface IVoiceOutput
{
    /// <summary>False when there is no device: then nothing else is called.</summary>
    bool Open();

    bool HasClip(string clip);

    /// <summary>Starts the clip on a free voice and returns the voice's number.</summary>
    int Start(string clip, float volume);

    void Stop(int voice);

    bool IsSounding(int voice);

    void SetVolume(int voice, float volume);
}

/// <summary>What one source's voice does this frame.</summary>
public enum VoiceStep
{
    None,

    /// <summary>Start the clip on a new voice (after a play, or a loop that may sound again).</summary>
    Start,

    /// <summary>Stop the voice and let it go.</summary>
    Stop,

    /// <summary>A loop's clip ended: play it again on the same voice.</summary>
    Replay,

    /// <summary>A one-shot ended: let the voice go.</summary>
    Release,
}

/// <summary>
/// Each frame, decides for every live source whether its voice starts, stops or goes on. A muted
/// loop keeps its place: it sounds again once unmuted, while a one-shot played while muted is
/// simply lost (it never starts late).
/// </summary>
public sealed class SourceMixer
{
    private readonly Dictionary<AudioSource, State> sources = new();
    private readonly List<AudioSource> live = new(32);
    private readonly List<AudioSource> gone = new(8);
    private readonly IVoiceOutput output;

    public SourceMixer(IVoiceOutput output)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
    }

    public bool MusicMuted { get; set; }

    public bool SoundMuted { get; set; }

    /// <summary>The settings' volumes, 0 to 1, over each source's own.</summary>
    public float MusicVolume { get; set; } = 1f;

    public float SoundVolume { get; set; } = 1f;

    public long PlaysStarted { get; private set; }

    /// <summary>The step of one source, from what it asks and what its voice is doing.</summary>
    public static VoiceStep Decide(bool newPlay, bool playing, bool audible, bool loop, bool hasVoice, bool sameClip, bool sounding)
    {
        if (newPlay)
        {
            return audible ? VoiceStep.Start : hasVoice ? VoiceStep.Stop : VoiceStep.None;
        }

        if (hasVoice)
        {
            if (!playing || !audible || !sameClip)
            {
                return VoiceStep.Stop;
            }

            return sounding ? VoiceStep.None : loop ? VoiceStep.Replay : VoiceStep.Release;
        }

        // A loop that was muted or disabled while playing comes back by itself.
        return loop && playing && audible ? VoiceStep.Start : VoiceStep.None;
    }

    public void Update(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Collect(world);
        var frame = world.Time.FrameCount;
        for (var i = 0; i < live.Count; i++)
        {
            var source = live[i];
            if (!sources.TryGetValue(source, out var state))
            {
                state = new State();
                sources[source] = state;
            }

            state.SeenFrame = frame;
            Step(source, state);
        }

        live.Clear();
        StopVanished(frame);
    }

    private void Step(AudioSource source, State state)
    {
        var clip = source.Clip is { } c && output.HasClip(c.Name) ? c.Name : null;
        var muted = source.IsMusic ? MusicMuted : SoundMuted;
        var newPlay = source.PlayCount != state.PlayCount;
        state.PlayCount = source.PlayCount;
        var volume = Math.Clamp(source.Volume, 0f, 1f) * Math.Clamp(source.IsMusic ? MusicVolume : SoundVolume, 0f, 1f);
        var step = Decide(
            newPlay,
            source.IsPlaying,
            clip is not null && source.Enabled && !muted,
            source.Loop,
            state.Voice >= 0,
            string.Equals(state.Clip, clip, StringComparison.Ordinal),
            state.Voice >= 0 && output.IsSounding(state.Voice));
        switch (step)
        {
            case VoiceStep.Start:
                if (state.Voice >= 0)
                {
                    output.Stop(state.Voice);
                }

                state.Voice = output.Start(clip!, volume);
                state.Clip = clip;
                PlaysStarted++;
                break;
            case VoiceStep.Stop:
                output.Stop(state.Voice);
                state.Voice = -1;
                break;
            case VoiceStep.Replay:
                output.SetVolume(state.Voice, volume);
                output.Stop(state.Voice);
                state.Voice = output.Start(clip!, volume);
                break;
            case VoiceStep.Release:
                state.Voice = -1;
                break;
            default:
                if (state.Voice >= 0)
                {
                    output.SetVolume(state.Voice, volume);
                }

                break;
        }
    }

    private void Collect(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is AudioSource { IsDestroyed: false } source)
                {
                    live.Add(source);
                }
            }
        }
    }

    // Sources that were destroyed or hidden stop their sound and are forgotten.
    private void StopVanished(long frame)
    {
        foreach (var pair in sources)
        {
            if (pair.Value.SeenFrame != frame)
            {
                gone.Add(pair.Key);
            }
        }

        for (var i = 0; i < gone.Count; i++)
        {
            var state = sources[gone[i]];
            if (state.Voice >= 0)
            {
                output.Stop(state.Voice);
            }

            sources.Remove(gone[i]);
        }

        gone.Clear();
    }

    /// <summary>Forgets every source (the device is closing).</summary>
    public void Clear() => sources.Clear();

    private sealed class State
    {
        public int PlayCount;
        public long SeenFrame;
        public int Voice = -1;
        public string? Clip;
    }
}
