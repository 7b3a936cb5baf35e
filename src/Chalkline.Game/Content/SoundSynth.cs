namespace Chalkline.Game.Content;

/// <summary>
/// Makes the game's sound effects and music loop in code, so no audio files ship with the game.
/// Output is mono 16-bit at <see cref="SampleRate"/>, and the same on every run.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    private const float TwoPi = MathF.PI * 2f;

    // Eight bars at 128 bpm: 15 s.
    private const float MusicBeat = 60f / 128f;
    private const int MusicBars = 8;
    private const float MusicSeconds = MusicBars * 4 * MusicBeat;

    private static readonly string[] Names = ["alarm", "arrival", "coin", "click", "music", .. EffectNames()];

    public static IReadOnlyList<string> ClipNames => Names;

    /// <summary>Samples in the longest clip (the music): a scratch this long renders any clip.</summary>
    public static int LongestClipSamples { get; } = Samples(MusicSeconds);

    /// <exception cref="ArgumentException">No clip has that name.</exception>
    public static short[] Render(string clipName)
    {
        var scratch = new float[LongestClipSamples];
        var pcm = new short[LongestClipSamples];
        return pcm.AsSpan(0, Render(clipName, scratch, pcm)).ToArray();
    }

    /// <summary>
    /// Renders a clip into <paramref name="pcm"/> and returns its length in samples, mixing in
    /// <paramref name="scratch"/>: both may be reused from clip to clip, and need
    /// <see cref="LongestClipSamples"/> to hold any clip.
    /// </summary>
    /// <exception cref="ArgumentException">No clip has that name, or a buffer is too short for it.</exception>
    public static int Render(string clipName, Span<float> scratch, Span<short> pcm)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        Span<float> mix;
        switch (clipName)
        {
            case "alarm": mix = Alarm(scratch); break;
            case "arrival": mix = Arrival(scratch); break;
            case "coin": mix = Coin(scratch); break;
            case "click": mix = Click(scratch); break;
            case "music": mix = Music(scratch); break;
            default:
                if (!TryRenderEffect(clipName, scratch, out mix))
                {
                    throw new ArgumentException($"no sound clip named '{clipName}' (known: {string.Join(", ", Names)})", nameof(clipName));
                }

                break;
        }

        if (pcm.Length < mix.Length)
        {
            throw new ArgumentException($"'{clipName}' needs {mix.Length} samples, the buffer holds {pcm.Length}", nameof(pcm));
        }

        ToPcm(mix, pcm);
        return mix.Length;
    }

    // Two tones swapping every 0.15 s: the unmistakable "you were seen" sound.
    private static Span<float> Alarm(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(1.2f));
        const float half = 0.15f;
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var high = ((int)(t / half) & 1) == 0;
            var freq = high ? 932f : 698f;
            // Continuous phase, so the tone changes without a click.
            phase += TwoPi * freq / SampleRate;
            if (phase > TwoPi)
            {
                phase -= TwoPi;
            }

            // Three odd harmonics: buzzy like a siren but not harsh.
            var wave = MathF.Sin(phase) + (MathF.Sin(3f * phase) / 3f) + (MathF.Sin(5f * phase) / 5f);
            buffer[i] = 0.5f * wave * Fade(t, (buffer.Length - 1) / (float)SampleRate, 0.01f, 0.08f);
        }

        return buffer;
    }

    // A bright major arpeggio going up: reaching the exit.
    private static Span<float> Arrival(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.8f));
        ReadOnlySpan<float> notes = [Note(72), Note(76), Note(79), Note(84)];
        var length = (buffer.Length - 1) / (float)SampleRate;
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.11f;
            AddBell(buffer, start, length - start, notes[n], 0.32f, decay: n == notes.Length - 1 ? 5f : 9f);
        }

        return buffer;
    }

    // Two quick rising steps, the classic pickup shape.
    private static Span<float> Coin(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.25f));
        var split = Samples(0.06f);
        var length = (buffer.Length - 1) / (float)SampleRate;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var first = i < split;
            var local = first ? t : t - (split / (float)SampleRate);
            var freq = first ? Note(83) : Note(88);
            var phase = TwoPi * freq * local;
            // Sine plus a little third harmonic: bright without being a square wave.
            var wave = MathF.Sin(phase) + (0.3f * MathF.Sin(3f * phase));
            var env = first ? 1f : MathF.Exp(-local * 14f);
            buffer[i] = 0.45f * wave * env * Fade(t, length, 0.002f, 0.02f);
        }

        return buffer;
    }

    // A tiny tick with a touch of noise, short enough to stay under fast tapping.
    private static Span<float> Click(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.06f));
        var noise = new NoiseSource(0x2545F491u);
        var length = (buffer.Length - 1) / (float)SampleRate;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var tone = MathF.Sin(TwoPi * 1800f * t) * MathF.Exp(-t * 90f);
            var hiss = noise.Next() * MathF.Exp(-t * 160f);
            buffer[i] = 0.5f * ((0.8f * tone) + (0.35f * hiss)) * Fade(t, length, 0.0008f, 0.01f);
        }

        return buffer;
    }

    // Eight bars in C major at 128 bpm (15 s). Every note fades in from and out to silence inside its own
    // span, so the last sample leads straight into the first when looped.
    private static Span<float> Music(Span<float> scratch)
    {
        const float beat = MusicBeat;
        const int bars = MusicBars;
        var buffer = Take(scratch, Samples(MusicSeconds));

        // Melody as (MIDI note, length in eighths); 0 is a rest. One bar is eight eighths.
        ReadOnlySpan<int> melody =
        [
            76, 1, 79, 1, 81, 2, 79, 1, 76, 1, 74, 2,
            74, 1, 79, 1, 83, 2, 81, 1, 79, 1, 74, 2,
            72, 1, 76, 1, 81, 2, 79, 1, 76, 1, 72, 2,
            77, 1, 81, 1, 84, 2, 81, 2, 79, 2,
            76, 1, 79, 1, 84, 2, 83, 1, 81, 1, 79, 2,
            71, 1, 74, 1, 79, 2, 77, 1, 76, 1, 74, 2,
            72, 1, 77, 1, 81, 2, 79, 2, 77, 1, 74, 1,
            76, 2, 74, 1, 71, 1, 72, 3, 0, 1,
        ];
        var at = 0f;
        for (var i = 0; i < melody.Length; i += 2)
        {
            var length = melody[i + 1] * beat / 2f;
            if (melody[i] != 0)
            {
                AddBell(buffer, at, length, Note(melody[i]), 0.16f, decay: 3.5f);
            }

            at += length;
        }

        // Bass: root, fifth, octave, fifth on the beats of each bar's chord (C G Am F C G F C).
        ReadOnlySpan<int> roots = [48, 43, 45, 41, 48, 43, 41, 48];
        ReadOnlySpan<int> steps = [0, 7, 12, 7];
        for (var bar = 0; bar < bars; bar++)
        {
            for (var b = 0; b < 4; b++)
            {
                var start = ((bar * 4) + b) * beat;
                AddSoftBass(buffer, start, beat, Note(roots[bar] + steps[b]), 0.14f);
            }
        }

        // A quiet off-beat shaker keeps it moving.
        var noise = new NoiseSource(0x9E3779B9u);
        for (var k = 0; k < bars * 4; k++)
        {
            AddNoiseTick(buffer, (k + 0.5f) * beat, 0.05f, 0.035f, ref noise);
        }

        return buffer;
    }

    private static void AddBell(Span<float> buffer, float start, float length, float freq, float gain, float decay)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var phase = TwoPi * freq * t;
            var wave = MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase)) + (0.08f * MathF.Sin(3f * phase));
            buffer[first + i] += gain * wave * MathF.Exp(-t * decay) * Fade(t, span, 0.004f, 0.03f);
        }
    }

    private static void AddSoftBass(Span<float> buffer, float start, float length, float freq, float gain)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var cycle = (freq * t) % 1f;
            // Triangle: round enough for a bass line, with some edge so small speakers carry it.
            var tri = (4f * MathF.Abs(cycle - 0.5f)) - 1f;
            buffer[first + i] += gain * tri * MathF.Exp(-t * 2.5f) * Fade(t, span, 0.006f, 0.04f);
        }
    }

    private static void AddNoiseTick(Span<float> buffer, float start, float length, float gain, ref NoiseSource noise)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        var previous = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            // Differencing the noise tilts it towards the highs, like a shaker.
            var white = noise.Next();
            var bright = white - previous;
            previous = white;
            buffer[first + i] += gain * bright * MathF.Exp(-t * 60f) * Fade(t, span, 0.001f, 0.01f);
        }
    }

    // Linear fade in and out so that every sound starts and ends at exactly zero.
    private static float Fade(float t, float length, float attack, float release)
    {
        var gain = 1f;
        if (t < attack)
        {
            gain = t / attack;
        }

        var left = length - t;
        if (left < release)
        {
            gain = MathF.Min(gain, MathF.Max(0f, left / release));
        }

        return gain;
    }

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    // The mix of each clip starts from silence in the reused scratch.
    private static Span<float> Take(Span<float> scratch, int samples)
    {
        if (scratch.Length < samples)
        {
            throw new ArgumentException($"a clip needs {samples} samples of scratch, the buffer holds {scratch.Length}", nameof(scratch));
        }

        var mix = scratch[..samples];
        mix.Clear();
        return mix;
    }

    private static void ToPcm(ReadOnlySpan<float> mix, Span<short> pcm)
    {
        for (var i = 0; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
    }

    /// <summary>Xorshift noise with a fixed seed, so clips come out identical on every run.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
