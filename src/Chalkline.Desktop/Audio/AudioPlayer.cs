using Chalkline.Engine;
using Chalkline.Game.Content;
using Raylib_cs;

namespace Chalkline.Desktop.Audio;

/// <summary>
/// Plays the game's sounds: every clip is synthesised once at start-up into a sound with a few
/// voices, and each frame the <see cref="SourceMixer"/> decides which sources start, stop or go on.
/// With no audio device the game runs silent, after one log line.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    /// <summary>Voices per clip, so quick repeats (coins) overlap instead of cutting each other off.</summary>
    public const int VoicesPerClip = 4;

    private readonly Action<string> log;
    private readonly IVoiceOutput output;
    private readonly SourceMixer mixer;
    // Set by the opening thread once every clip is loaded; the frame's thread only reads it.
    private volatile bool deviceOpen;
    private Task? opening;
    private bool disposed;

    public AudioPlayer(Action<string> log)
        : this(log, new RaylibVoices(log))
    {
    }

    public AudioPlayer(Action<string> log, IVoiceOutput output)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        mixer = new SourceMixer(output);
    }

    /// <summary>False when there is no audio device: then nothing is loaded or played.</summary>
    public bool IsEnabled => deviceOpen;

    /// <summary>Silences music sources (the game's music setting).</summary>
    public bool MusicMuted
    {
        get => mixer.MusicMuted;
        set => mixer.MusicMuted = value;
    }

    /// <summary>Silences the other sources (the game's sound setting).</summary>
    public bool SoundMuted
    {
        get => mixer.SoundMuted;
        set => mixer.SoundMuted = value;
    }

    /// <summary>Clip starts since the player opened.</summary>
    public float MusicVolume
    {
        get => mixer.MusicVolume;
        set => mixer.MusicVolume = value;
    }

    public float SoundVolume
    {
        get => mixer.SoundVolume;
        set => mixer.SoundVolume = value;
    }

    public long PlaysStarted => mixer.PlaysStarted;

    public IReadOnlyCollection<string> ClipNames => (output as RaylibVoices)?.ClipNames ?? [];

    /// <summary>Opens the audio device and loads every clip; returns false (running silent) without a device.</summary>
    public bool Open()
    {
        if (!output.Open())
        {
            log("no audio device could be opened; the game runs without sound");
            return false;
        }

        deviceOpen = true;
        return true;
    }

    /// <summary>Plays a clip once at once, for sounds the drawing decides (steps); nothing while effects are muted.</summary>
    public void PlayEffect(string clip, float volume)
    {
        if (deviceOpen && !SoundMuted && output.HasClip(clip))
        {
            output.Start(clip, Math.Clamp(volume, 0f, 1f) * Math.Clamp(SoundVolume, 0f, 1f));
        }
    }

    /// <summary>
    /// Opens the device and loads the clips on a worker, so the first frame does not wait for the
    /// sound system: sounds played before it is ready are not heard, music starts once it is.
    /// </summary>
    public void OpenInBackground() => opening ??= Task.Run(() => Open());

    /// <summary>Starts the clips of sources played since the last frame and keeps loops going.</summary>
    public void Update(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (deviceOpen)
        {
            mixer.Update(world);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        opening?.GetAwaiter().GetResult();
        if (!deviceOpen)
        {
            return;
        }

        mixer.Clear();
        (output as IDisposable)?.Dispose();
        deviceOpen = false;
        log($"audio closed after {PlaysStarted} sounds were started");
    }

    /// <summary>The synthesised clips as raylib sounds, each with a few voices.</summary>
    private sealed unsafe class RaylibVoices(Action<string> log) : IVoiceOutput, IDisposable
    {
        private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        private readonly List<Sound> voices = new();
        private readonly List<float> levels = new();

        public IReadOnlyCollection<string> ClipNames => clips.Keys;

        public bool Open()
        {
            using (AlsaQuiet.Begin())
            {
                Raylib.InitAudioDevice();
            }

            if (!Raylib.IsAudioDeviceReady())
            {
                return false;
            }

            foreach (var name in SoundSynth.ClipNames)
            {
                clips[name] = Load(SoundSynth.Render(name), SoundSynth.MixLevel(name));
            }

            log($"audio ready: {clips.Count} clips");
            return true;
        }

        // Each voice plays at its clip's mix level times what the mixer asks, so the busiest moments stay under full scale.
        private Clip Load(short[] samples, float level)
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

            var first = voices.Count;
            voices.Add(sound);
            levels.Add(level);
            for (var i = 1; i < VoicesPerClip; i++)
            {
                voices.Add(Raylib.LoadSoundAlias(sound));
                levels.Add(level);
            }

            return new Clip(first);
        }

        public bool HasClip(string clip) => clips.ContainsKey(clip);

        public int Start(string clip, float volume)
        {
            var voice = clips[clip].NextVoice(voices);
            Raylib.SetSoundVolume(voices[voice], volume * levels[voice]);
            Raylib.PlaySound(voices[voice]);
            return voice;
        }

        public void Stop(int voice) => Raylib.StopSound(voices[voice]);

        public bool IsSounding(int voice) => Raylib.IsSoundPlaying(voices[voice]);

        public void SetVolume(int voice, float volume) => Raylib.SetSoundVolume(voices[voice], volume * levels[voice]);

        public void Dispose()
        {
            foreach (var clip in clips.Values)
            {
                for (var i = VoicesPerClip - 1; i >= 1; i--)
                {
                    Raylib.UnloadSoundAlias(voices[clip.First + i]);
                }

                Raylib.UnloadSound(voices[clip.First]);
            }

            clips.Clear();
            voices.Clear();
            levels.Clear();
            Raylib.CloseAudioDevice();
        }

        private sealed class Clip(int first)
        {
            private int next;

            public int First => first;

            public int NextVoice(List<Sound> voices)
            {
                // Prefer a silent voice; with all busy, take the next in turn.
                for (var i = 0; i < VoicesPerClip; i++)
                {
                    var candidate = (next + i) % VoicesPerClip;
                    if (!Raylib.IsSoundPlaying(voices[first + candidate]))
                    {
                        next = (candidate + 1) % VoicesPerClip;
                        return first + candidate;
                    }
                }

                var voice = first + next;
                next = (next + 1) % VoicesPerClip;
                return voice;
            }
        }
    }
}
