using System.Runtime.InteropServices;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Raylib_cs;

namespace Chalkline.Desktop.Audio;

/// <summary>
/// Plays the game's sounds: every clip is synthesised once at start-up into a sound with a few
/// voices (the music into a stream that loops its samples), and each frame the
/// <see cref="SourceMixer"/> decides which sources start, stop or go on. With no audio device the
/// game runs silent, after one log line.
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

    /// <summary>
    /// The synthesised clips as raylib sounds, each with a few voices, and the music as a stream
    /// of its 16-bit samples.
    /// </summary>
    private sealed unsafe class RaylibVoices(Action<string> log) : IVoiceOutput, IDisposable
    {
        // The one long clip: held converted to the device's format it would outweigh all the others.
        private const string StreamedClip = "music";

        private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        private readonly List<Sound> voices = new();
        private readonly List<float> levels = new();
        private readonly List<string> names = new();
        private MusicStream? music;

        public IReadOnlyCollection<string> ClipNames => names;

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

            // One scratch for every clip, outside the managed heap, so synthesis leaves nothing behind.
            var length = SoundSynth.LongestClipSamples;
            var scratch = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
            var pcm = (short*)NativeMemory.Alloc((nuint)length, sizeof(short));
            LoopFeed? feed = null;
            try
            {
                foreach (var name in SoundSynth.ClipNames)
                {
                    if (name == StreamedClip)
                    {
                        var loop = new short[length];
                        feed = new LoopFeed(loop, SoundSynth.Render(name, new Span<float>(scratch, length), loop));
                    }
                    else
                    {
                        var samples = SoundSynth.Render(name, new Span<float>(scratch, length), new Span<short>(pcm, length));
                        clips[name] = Load(pcm, samples, SoundSynth.MixLevel(name));
                    }

                    names.Add(name);
                }

                // Its voice numbers come above every sound's, so a number tells the two apart.
                if (feed is not null)
                {
                    music = new MusicStream(feed, SoundSynth.SampleRate, SoundSynth.MixLevel(StreamedClip), voices.Count);
                }
            }
            finally
            {
                NativeMemory.Free(scratch);
                NativeMemory.Free(pcm);
            }

            log($"audio ready: {names.Count} clips");
            return true;
        }

        // Each voice plays at its clip's mix level times what the mixer asks, so the busiest moments stay under full scale.
        private Clip Load(short* samples, int count, float level)
        {
            var wave = new Wave
            {
                SampleCount = (uint)count,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };

            // The sound takes its own copy of the samples.
            var sound = Raylib.LoadSoundFromWave(wave);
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

        public bool HasClip(string clip) => clips.ContainsKey(clip) || (clip == StreamedClip && music is not null);

        public int Start(string clip, float volume)
        {
            if (clip == StreamedClip && music is not null)
            {
                return music.Start(volume);
            }

            var voice = clips[clip].NextVoice(voices);
            Raylib.SetSoundVolume(voices[voice], volume * levels[voice]);
            Raylib.PlaySound(voices[voice]);
            return voice;
        }

        public void Stop(int voice)
        {
            if (music is not null && music.Owns(voice))
            {
                music.Stop(voice);
            }
            else
            {
                Raylib.StopSound(voices[voice]);
            }
        }

        public bool IsSounding(int voice) => music is not null && music.Owns(voice) ? music.IsSounding(voice) : Raylib.IsSoundPlaying(voices[voice]);

        public void SetVolume(int voice, float volume)
        {
            if (music is not null && music.Owns(voice))
            {
                music.SetVolume(voice, volume);
            }
            else
            {
                Raylib.SetSoundVolume(voices[voice], volume * levels[voice]);
            }
        }

        public void Dispose()
        {
            music?.Dispose();
            music = null;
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
            names.Clear();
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
