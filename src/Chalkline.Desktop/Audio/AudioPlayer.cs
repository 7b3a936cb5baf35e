using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Game.Content;
using Raylib_cs;

namespace Chalkline.Desktop.Audio;

/// <summary>
/// Plays the game's sounds: every clip is synthesised once at start-up into a sound with a few
/// voices, and each frame every live audio source whose play count grew starts its clip. Looping
/// sources restart their clip when it ends until they stop. With no audio device the game runs
/// silent, after one log line.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>Voices per clip, so quick repeats (coins) overlap instead of cutting each other off.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, SourceState> sources = new();
    private readonly List<AudioSource> live = new(32);
    private readonly List<AudioSource> gone = new(8);
    private readonly Action<string> log;
    private bool deviceOpen;
    private bool disposed;

    public AudioPlayer(Action<string> log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>False when there is no audio device: then nothing is loaded or played.</summary>
    public bool IsEnabled => deviceOpen;

    /// <summary>Silences music sources (the game's music setting).</summary>
    public bool MusicMuted { get; set; }

    /// <summary>Silences the other sources (the game's sound setting).</summary>
    public bool SoundMuted { get; set; }

    /// <summary>Clip starts since the player opened.</summary>
    public long PlaysStarted { get; private set; }

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    /// <summary>Opens the audio device and loads every clip; returns false (running silent) without a device.</summary>
    public bool Open()
    {
        using (AlsaQuiet.Begin())
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log("no audio device could be opened; the game runs without sound");
            return false;
        }

        deviceOpen = true;
        foreach (var name in SoundSynth.ClipNames)
        {
            clips[name] = Load(SoundSynth.Render(name));
        }

        log($"audio ready: {clips.Count} clips");
        return true;
    }

    private static Clip Load(short[] samples)
    {
        Sound sound;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound takes its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        return new Clip(voices);
    }

    /// <summary>Starts the clips of sources played since the last frame and keeps loops going.</summary>
    public void Update(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!deviceOpen)
        {
            return;
        }

        CollectSources(world);
        var frame = world.Time.FrameCount;
        for (var i = 0; i < live.Count; i++)
        {
            var source = live[i];
            if (!sources.TryGetValue(source, out var state))
            {
                state = new SourceState();
                sources[source] = state;
            }

            state.SeenFrame = frame;
            UpdateSource(source, state);
        }

        live.Clear();
        StopVanished(frame);
    }

    private void CollectSources(World world)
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

    private void UpdateSource(AudioSource source, SourceState state)
    {
        var clip = source.Clip is null ? null : clips.GetValueOrDefault(source.Clip.Name);
        var muted = source.IsMusic ? MusicMuted : SoundMuted;
        if (source.PlayCount != state.PlayCount)
        {
            state.PlayCount = source.PlayCount;
            if (clip is not null && source.Enabled && !muted)
            {
                Start(source, state, clip);
            }
        }

        if (!state.HasVoice)
        {
            return;
        }

        var voice = state.Voice;
        if (!source.IsPlaying || !source.Enabled || muted || clip is null || !ReferenceEquals(state.Clip, clip))
        {
            Raylib.StopSound(voice);
            state.HasVoice = false;
            return;
        }

        Raylib.SetSoundVolume(voice, Math.Clamp(source.Volume, 0f, 1f));
        if (!Raylib.IsSoundPlaying(voice))
        {
            if (source.Loop)
            {
                Raylib.PlaySound(voice);
            }
            else
            {
                state.HasVoice = false;
            }
        }
    }

    private void Start(AudioSource source, SourceState state, Clip clip)
    {
        if (state.HasVoice)
        {
            Raylib.StopSound(state.Voice);
        }

        var voice = clip.NextVoice();
        Raylib.SetSoundVolume(voice, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.PlaySound(voice);
        state.Voice = voice;
        state.Clip = clip;
        state.HasVoice = true;
        PlaysStarted++;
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
            if (state.HasVoice)
            {
                Raylib.StopSound(state.Voice);
            }

            sources.Remove(gone[i]);
        }

        gone.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!deviceOpen)
        {
            return;
        }

        foreach (var clip in clips.Values)
        {
            clip.Unload();
        }

        clips.Clear();
        sources.Clear();
        Raylib.CloseAudioDevice();
        deviceOpen = false;
        log($"audio closed after {PlaysStarted} sounds were started");
    }

    private sealed class Clip
    {
        private readonly Sound[] voices;
        private int next;

        public Clip(Sound[] voices) => this.voices = voices;

        public Sound NextVoice()
        {
            // Prefer a silent voice; with all busy, take the next in turn.
            for (var i = 0; i < voices.Length; i++)
            {
                var candidate = (next + i) % voices.Length;
                if (!Raylib.IsSoundPlaying(voices[candidate]))
                {
                    next = (candidate + 1) % voices.Length;
                    return voices[candidate];
                }
            }

            var voice = voices[next];
            next = (next + 1) % voices.Length;
            return voice;
        }

        public void Unload()
        {
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }
    }

    private sealed class SourceState
    {
        public int PlayCount;
        public long SeenFrame;
        public bool HasVoice;
        public Sound Voice;
        public Clip? Clip;
    }
}
