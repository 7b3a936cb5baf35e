namespace Chalkline.Game.Content;

/// <summary>The event sounds: one short clip for each thing that happens, and the hazards' quiet loops.</summary>
public static partial class SoundSynth
{
    /// <summary>Loops: each is a whole number of cycles of every tone in it, so it repeats seamlessly.</summary>
    public static IReadOnlyList<string> LoopClips { get; } = ["laser-hum", "scan", "scratch"];

    // A method, not a field: the list of every clip is made from it, and fields of the two files of
    // this class have no set order of initialisation.
    private static string[] EffectNames() =>
    [
        "release", "step", "zap", "bump", "fanfare", "star1", "star2", "star3", "purchase", "refused",
        "panel-open", "panel-close", "tick", "piggy", "confetti",
        "acceleration-on", "acceleration-off", "magnet-on", "magnet-off", "invisibility-on", "invisibility-off",
        "hack", "hack-off", "stun", "stun-off",
        "laser-hum", "scan", "scratch",
    ];

    /// <summary>
    /// How loud the mixer plays a clip, before its source's own volume: the music and the effects sit
    /// apart so the busiest moments (a catch over the music and the hazards' hum) stay under full scale.
    /// </summary>
    public static float MixLevel(string clip) => clip switch
    {
        "music" => 0.5f,
        "laser-hum" or "scan" or "scratch" => 0.8f,
        _ => 0.55f,
    };

    /// <summary>The start sound of a booster ("Magnet" → "magnet-on"; Hack and Stun have their own).</summary>
    public static string BoosterStart(string booster) => BoosterSounds.TryGetValue(booster, out var s) ? s.Start : booster.ToLowerInvariant() + "-on";

    public static string BoosterEnd(string booster) => BoosterSounds.TryGetValue(booster, out var s) ? s.End : booster.ToLowerInvariant() + "-off";

    // Looked up rather than built, so spending a booster makes no string.
    private static readonly Dictionary<string, (string Start, string End)> BoosterSounds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Acceleration"] = ("acceleration-on", "acceleration-off"),
        ["Magnet"] = ("magnet-on", "magnet-off"),
        ["Invisibility"] = ("invisibility-on", "invisibility-off"),
        ["Hack"] = ("hack", "hack-off"),
        ["Stun"] = ("stun", "stun-off"),
    };

    private static bool TryRenderEffect(string name, Span<float> scratch, out Span<float> mix)
    {
        mix = name switch
        {
            "release" => Release(scratch),
            "step" => Step(scratch),
            "zap" => Zap(scratch),
            "bump" => Bump(scratch),
            "fanfare" => Fanfare(scratch),
            "star1" => Star(scratch, 0),
            "star2" => Star(scratch, 1),
            "star3" => Star(scratch, 2),
            "purchase" => Purchase(scratch),
            "refused" => Refused(scratch),
            "panel-open" => Swish(scratch, rising: true),
            "panel-close" => Swish(scratch, rising: false),
            "tick" => Tick(scratch),
            "piggy" => Piggy(scratch),
            "confetti" => Confetti(scratch),
            "acceleration-on" => Sweep(scratch, 0.35f, 300f, 1200f, 0.34f, Wave.Saw),
            "acceleration-off" => Sweep(scratch, 0.3f, 900f, 260f, 0.26f, Wave.Saw),
            "magnet-on" => Wobble(scratch, 0.45f, 220f, 440f, 0.34f),
            "magnet-off" => Wobble(scratch, 0.35f, 440f, 180f, 0.26f),
            "invisibility-on" => Shimmer(scratch, 0.5f, rising: true),
            "invisibility-off" => Shimmer(scratch, 0.4f, rising: false),
            "hack" => Hack(scratch),
            "hack-off" => Sweep(scratch, 0.25f, 1400f, 500f, 0.22f, Wave.Square),
            "stun" => Stun(scratch),
            "stun-off" => Sweep(scratch, 0.25f, 300f, 620f, 0.24f, Wave.Triangle),
            "laser-hum" => LaserHum(scratch),
            "scan" => Scan(scratch),
            "scratch" => Scratch(scratch),
            _ => default,
        };
        return !mix.IsEmpty;
    }

    private enum Wave
    {
        Sine,
        Triangle,
        Saw,
        Square,
    }

    // A soft rising pop: a prisoner set off.
    private static Span<float> Release(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.22f));
        AddGlide(buffer, 0f, 0.22f, Note(67), Note(79), 0.4f, Wave.Triangle, decay: 10f);
        AddNoise(buffer, 0f, 0.05f, 0.12f, 0x1234567u, smooth: 0.3f, decay: 60f);
        return buffer;
    }

    // A quiet, low footfall: short enough that quick steps never pile up.
    private static Span<float> Step(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.07f));
        AddNoise(buffer, 0f, 0.07f, 0.2f, 0x51ED5EEDu, smooth: 0.08f, decay: 55f);
        AddGlide(buffer, 0f, 0.07f, 140f, 90f, 0.16f, Wave.Sine, decay: 45f);
        return buffer;
    }

    // A crackling electric buzz falling away: caught by a beam.
    private static Span<float> Zap(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.45f));
        AddGlide(buffer, 0f, 0.45f, 1100f, 90f, 0.22f, Wave.Saw, decay: 5f);
        AddNoise(buffer, 0f, 0.35f, 0.26f, 0xDEADBEEFu, smooth: 0.9f, decay: 9f);
        return buffer;
    }

    // A dull knock: a prisoner walks into a wall.
    private static Span<float> Bump(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.25f));
        AddGlide(buffer, 0f, 0.25f, 130f, 55f, 0.55f, Wave.Sine, decay: 16f);
        AddNoise(buffer, 0f, 0.06f, 0.18f, 0xB0B0B0B0u, smooth: 0.12f, decay: 70f);
        return buffer;
    }

    // Up a major arpeggio to a held chord: the level won.
    private static Span<float> Fanfare(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(1.3f));
        ReadOnlySpan<int> run = [60, 64, 67];
        for (var i = 0; i < run.Length; i++)
        {
            AddBrass(buffer, i * 0.12f, 0.16f, Note(run[i]), 0.2f);
        }

        ReadOnlySpan<int> chord = [72, 76, 79];
        for (var i = 0; i < chord.Length; i++)
        {
            AddBrass(buffer, 0.38f, 0.9f, Note(chord[i]), 0.13f);
        }

        return buffer;
    }

    // Each reward star a chime a step higher than the last.
    private static Span<float> Star(Span<float> scratch, int index)
    {
        var buffer = Take(scratch, Samples(0.6f));
        ReadOnlySpan<int> notes = [79, 84, 88];
        AddBell(buffer, 0f, 0.6f, Note(notes[index]), 0.3f, decay: 6f);
        AddBell(buffer, 0.04f, 0.56f, Note(notes[index] + 12), 0.1f, decay: 9f);
        return buffer;
    }

    // A bright two-note ding: something bought.
    private static Span<float> Purchase(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.55f));
        AddBell(buffer, 0f, 0.2f, Note(84), 0.3f, decay: 10f);
        AddBell(buffer, 0.09f, 0.46f, Note(91), 0.3f, decay: 6f);
        return buffer;
    }

    // Two low buzzes: not enough coins.
    private static Span<float> Refused(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.32f));
        AddGlide(buffer, 0f, 0.12f, 180f, 170f, 0.22f, Wave.Square, decay: 4f);
        AddGlide(buffer, 0.16f, 0.14f, 150f, 140f, 0.22f, Wave.Square, decay: 4f);
        return buffer;
    }

    // A breath of filtered noise, up for a panel opening and down for one closing.
    private static Span<float> Swish(Span<float> scratch, bool rising)
    {
        var buffer = Take(scratch, Samples(0.16f));
        AddNoise(buffer, 0f, 0.16f, 0.22f, rising ? 0xA11CEu : 0xB0Bu, smooth: rising ? 0.25f : 0.12f, decay: 0f, swell: true);
        AddGlide(buffer, 0f, 0.16f, rising ? 500f : 800f, rising ? 800f : 450f, 0.08f, Wave.Sine, decay: 12f);
        return buffer;
    }

    // A tiny high tick for numbers counting up.
    private static Span<float> Tick(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.04f));
        AddGlide(buffer, 0f, 0.04f, 2600f, 2400f, 0.18f, Wave.Sine, decay: 110f);
        return buffer;
    }

    // A rattle, then coins tumbling out: the piggy bank broken.
    private static Span<float> Piggy(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(1.1f));
        for (var i = 0; i < 5; i++)
        {
            AddNoise(buffer, i * 0.07f, 0.05f, 0.16f, 0x900Du + (uint)i, smooth: 0.5f, decay: 50f);
        }

        ReadOnlySpan<int> coins = [88, 91, 86, 93, 89, 95, 90];
        for (var i = 0; i < coins.Length; i++)
        {
            AddBell(buffer, 0.4f + (i * 0.075f), 0.3f, Note(coins[i]), 0.14f, decay: 16f);
        }

        return buffer;
    }

    // A soft pop and a sparkle: confetti thrown.
    private static Span<float> Confetti(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.6f));
        AddNoise(buffer, 0f, 0.08f, 0.25f, 0xC0FFEEu, smooth: 0.4f, decay: 40f);
        ReadOnlySpan<int> sparkle = [96, 100, 103, 98, 105];
        for (var i = 0; i < sparkle.Length; i++)
        {
            AddBell(buffer, 0.06f + (i * 0.06f), 0.25f, Note(sparkle[i]), 0.06f, decay: 18f);
        }

        return buffer;
    }

    // Digital chirps: the emitter's circuit taken over.
    private static Span<float> Hack(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.42f));
        ReadOnlySpan<int> chirps = [84, 91, 79, 96, 88];
        for (var i = 0; i < chirps.Length; i++)
        {
            AddGlide(buffer, i * 0.07f, 0.06f, Note(chirps[i]), Note(chirps[i]), 0.14f, Wave.Square, decay: 20f);
        }

        return buffer;
    }

    // A wobbling fall: the guard dazed.
    private static Span<float> Stun(Span<float> scratch)
    {
        var buffer = Take(scratch, Samples(0.6f));
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var freq = (700f - (450f * t / 0.6f)) * (1f + (0.08f * MathF.Sin(TwoPi * 9f * t)));
            phase = Advance(phase, freq);
            buffer[i] += 0.3f * Shape(Wave.Triangle, phase) * MathF.Exp(-t * 3f);
        }

        return Faded(buffer, 0.004f, 0.05f);
    }

    private static Span<float> Sweep(Span<float> scratch, float seconds, float from, float to, float gain, Wave wave)
    {
        var buffer = Take(scratch, Samples(seconds));
        AddGlide(buffer, 0f, seconds, from, to, gain, wave, decay: 3f);
        return buffer;
    }

    private static Span<float> Wobble(Span<float> scratch, float seconds, float from, float to, float gain)
    {
        var buffer = Take(scratch, Samples(seconds));
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var freq = (from + ((to - from) * t / seconds)) * (1f + (0.12f * MathF.Sin(TwoPi * 14f * t)));
            phase = Advance(phase, freq);
            buffer[i] += gain * Shape(Wave.Sine, phase) * (0.6f + (0.4f * MathF.Sin(TwoPi * 7f * t)));
        }

        return Faded(buffer, 0.01f, 0.06f);
    }

    private static Span<float> Shimmer(Span<float> scratch, float seconds, bool rising)
    {
        var buffer = Take(scratch, Samples(seconds));
        ReadOnlySpan<int> notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = (rising ? i : notes.Length - 1 - i) * (seconds / 6f);
            AddBell(buffer, at, seconds - at, Note(notes[i]), 0.1f, decay: 7f);
        }

        return buffer;
    }

    // 100 Hz and its harmonics (each a whole number of cycles in the second), with a slow beat.
    private static Span<float> LaserHum(Span<float> scratch)
    {
        var buffer = Take(scratch, SampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hum = (0.5f * MathF.Sin(TwoPi * 100f * t)) + (0.3f * MathF.Sin(TwoPi * 200f * t)) + (0.12f * MathF.Sin(TwoPi * 300f * t))
                      + (0.06f * MathF.Sin(TwoPi * 1200f * t));
            buffer[i] = 0.2f * hum * (0.85f + (0.15f * MathF.Sin(TwoPi * 4f * t)));
        }

        return buffer;
    }

    // A soft two-second sweep up and down: a scanner's cone moving.
    private static Span<float> Scan(Span<float> scratch)
    {
        var buffer = Take(scratch, 2 * SampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var swell = 0.5f - (0.5f * MathF.Cos(TwoPi * 0.5f * t));
            var tone = MathF.Sin(TwoPi * 660f * t) + (0.4f * MathF.Sin(TwoPi * 990f * t));
            buffer[i] = 0.08f * tone * (0.3f + (0.7f * swell));
        }

        return buffer;
    }

    // Chalk on the floor: grainy noise in strokes (four a second, fading in and out, so it loops).
    private static Span<float> Scratch(Span<float> scratch)
    {
        var buffer = Take(scratch, SampleRate / 2);
        var noise = new NoiseSource(0x5C2A7C4u);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var white = noise.Next();
            low += 0.35f * (white - low);
            var grain = white - low;
            var stroke = MathF.Sin(MathF.PI * ((t * 4f) % 1f));
            buffer[i] = 0.3f * grain * stroke * stroke;
        }

        return buffer;
    }

    // ----- building blocks -----

    private static float Advance(float phase, float freq)
    {
        phase += freq / SampleRate;
        return phase - MathF.Floor(phase);
    }

    // One cycle of a wave, phase 0..1.
    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Triangle => (4f * MathF.Abs(phase - 0.5f)) - 1f,

        // Softened: a saw or square made of its first few harmonics, so it buzzes without aliasing.
        Wave.Saw => (MathF.Sin(TwoPi * phase) - (MathF.Sin(2f * TwoPi * phase) / 2f) + (MathF.Sin(3f * TwoPi * phase) / 3f)) * 0.6f,
        Wave.Square => (MathF.Sin(TwoPi * phase) + (MathF.Sin(3f * TwoPi * phase) / 3f) + (MathF.Sin(5f * TwoPi * phase) / 5f)) * 0.8f,
        _ => MathF.Sin(TwoPi * phase),
    };

    private static void AddGlide(Span<float> buffer, float start, float length, float from, float to, float gain, Wave wave, float decay)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var freq = from * MathF.Pow(to / from, t / MathF.Max(span, 1e-4f));
            phase = Advance(phase, freq);
            buffer[first + i] += gain * Shape(wave, phase) * MathF.Exp(-t * decay) * Fade(t, span, 0.003f, 0.02f);
        }
    }

    private static void AddBrass(Span<float> buffer, float start, float length, float freq, float gain)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var phase = (freq * t) % 1f;
            var vibrato = 1f + (0.004f * MathF.Sin(TwoPi * 5.5f * t));
            var wave = Shape(Wave.Saw, (phase * vibrato) % 1f);
            buffer[first + i] += gain * wave * Fade(t, span, 0.02f, 0.12f);
        }
    }

    private static void AddNoise(Span<float> buffer, float start, float length, float gain, uint seed, float smooth, float decay, bool swell = false)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), buffer.Length - first);
        var span = (count - 1) / (float)SampleRate;
        var noise = new NoiseSource(seed);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;

            // A one-pole low-pass: small factors make a dull thud, large ones a hiss.
            low += smooth * (noise.Next() - low);
            var env = swell ? MathF.Sin(MathF.PI * t / MathF.Max(span, 1e-4f)) : MathF.Exp(-t * decay);
            buffer[first + i] += gain * low * env * Fade(t, span, 0.002f, 0.01f);
        }
    }

    private static Span<float> Faded(Span<float> buffer, float attack, float release)
    {
        var length = (buffer.Length - 1) / (float)SampleRate;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= Fade(i / (float)SampleRate, length, attack, release);
        }

        return buffer;
    }
}
