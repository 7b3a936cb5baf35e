using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chalkline.Desktop.Audio;

/// <summary>
/// The music loop as a stream: the sound system asks for its samples on its own thread as it plays
/// them, straight from the 16-bit clip, so the clip is never held in the device's format and a slow
/// frame cannot starve it. There is one stream; each start hands out a new voice number, so a
/// source that let the music go cannot stop or turn down the one that took it over.
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    // The sound system's callback carries no state of its own: the one stream's feed is kept here.
    private static LoopFeed? feed;
    private static int restart;

    private readonly AudioStream stream;
    private readonly int firstVoice;
    private int starts;
    private bool disposed;

    /// <param name="firstVoice">The stream's voice numbers start here, above the other clips' voices.</param>
    public MusicStream(LoopFeed music, int sampleRate, float level, int firstVoice)
    {
        ArgumentNullException.ThrowIfNull(music);
        Level = level;
        this.firstVoice = firstVoice;
        feed = music;
        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Voice = -1;
    }

    /// <summary>The mix level the stream's volume is scaled by.</summary>
    public float Level { get; }

    /// <summary>The voice number of the current start, or -1 before the first.</summary>
    public int Voice { get; private set; }

    /// <summary>Plays the loop from its first sample under a new voice number.</summary>
    public int Start(float volume)
    {
        Raylib.StopAudioStream(stream);
        Volatile.Write(ref restart, 1);
        Raylib.SetAudioStreamVolume(stream, volume * Level);
        Raylib.PlayAudioStream(stream);
        Voice = firstVoice + (starts++ & 0xFFFFF);
        return Voice;
    }

    /// <summary>Stops the loop if <paramref name="voice"/> is still its current start.</summary>
    public void Stop(int voice)
    {
        if (voice == Voice)
        {
            Raylib.StopAudioStream(stream);
        }
    }

    public bool IsSounding(int voice) => voice == Voice && Raylib.IsAudioStreamPlaying(stream);

    public void SetVolume(int voice, float volume)
    {
        if (voice == Voice)
        {
            Raylib.SetAudioStreamVolume(stream, volume * Level);
        }
    }

    /// <summary>True for any number this stream handed out or may hand out.</summary>
    public bool Owns(int voice) => voice >= firstVoice;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // Once unloaded the sound system no longer calls back, so the feed can go.
        Raylib.UnloadAudioStream(stream);
        feed = null;
    }

    // Called on the sound system's thread with a buffer of 16-bit mono frames to fill.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var destination = new Span<short>(buffer, (int)frames);
        var music = feed;
        if (music is null)
        {
            destination.Clear();
            return;
        }

        if (Interlocked.Exchange(ref restart, 0) != 0)
        {
            music.Restart();
        }

        music.Fill(destination);
    }
}
