/*
 * Checks how audio sources in a world become voices on a device. SourceMixer.Decide is tested
 * alone as a table of states and steps; the mixer and the AudioPlayer are then driven through
 * Update against a fake device, whose record of calls is compared with what should have sounded.
 * Sources change state between updates, so each test depends on its order of Play, mute and Update
 * calls. No real sound device is needed.
 */
using Chalkline.Desktop.Audio;
using Chalkline.Engine;
using Chalkline.Engine.Audio;

namespace Chalkline.Tests.Desktop.Audio;

public class SourceMixerTests
{
    /// <summary>A device that only writes down what it is asked.</summary>
    private sealed class FakeVoices(bool device = true) : IVoiceOutput
    {
        /// <summary>
        /// Voices started and neither stopped nor ended; IsSounding answers from this set.
        /// </summary>
        private readonly HashSet<int> sounding = [];
        /// <summary>
        /// Voice numbers count up from 0 and are never reused, so a test can tell an old voice from
        /// its replacement.
        /// </summary>
        private int next;

        public List<string> Calls { get; } = [];

        public bool Open()
        {
            Calls.Add("open");
            return device;
        }

        public bool HasClip(string clip) => clip is "music" or "click";

        public int Start(string clip, float volume)
        {
            Calls.Add("start " + clip);
            // Start volumes and later changes share one list, in the order they arrive.
            Volumes.Add(volume);
            sounding.Add(next);
            return next++;
        }

        public void Stop(int voice)
        {
            Calls.Add("stop");
            Stopped.Add(voice);
            sounding.Remove(voice);
        }

        public List<int> Stopped { get; } = [];

        public bool IsSounding(int voice) => sounding.Contains(voice);

        public List<float> Volumes { get; } = [];

        /// <summary>
        /// Left out of Calls, so the tests can compare exact lists of starts and stops however
        /// often a volume is set.
        /// </summary>
        public void SetVolume(int voice, float volume) => Volumes.Add(volume);

        /// <summary>
        /// Plays the part of clips running out by themselves: the voices fall silent with no "stop"
        /// in Calls.
        /// </summary>
        public void EndAll() => sounding.Clear();
    }

    private static AudioSource MusicLoop(World world, string name)
    {
        var music = world.CreateObject(name).AddComponent<AudioSource>();
        music.Clip = new AudioClip("music");
        music.Loop = true;
        // Puts the source under MusicMuted and MusicVolume; the click in Scene leaves this unset
        // and follows SoundMuted and SoundVolume.
        music.IsMusic = true;
        return music;
    }

    private static (Chalkline.Engine.Hosting.HeadlessHost Host, AudioSource Music, AudioSource Click) Scene()
    {
        AudioSource? music = null;
        AudioSource? click = null;
        var host = TestWorld.WithScene(w =>
        {
            music = MusicLoop(w, "Music");
            click = w.CreateObject("Click").AddComponent<AudioSource>();
            click.Clip = new AudioClip("click");
        });
        host.Frame();
        // The scene's callback fills both locals, so they are read only here, after it has run.
        return (host, music!, click!);
    }

    /// <summary>
    /// The rows fall into three groups. A new play starts a voice only if audible. A source holding
    /// a voice loses it when it is inaudible, no longer playing or has changed clip; if the voice
    /// merely ended, a loop replays and a one-shot releases it. A source without a voice and
    /// without a new play starts only if it is an audible, playing loop, which is how music returns
    /// after a mute.
    /// </summary>
    [Theory]
    // newPlay, playing, audible, loop, hasVoice, sameClip, sounding -> step
    [InlineData(true, true, true, false, false, false, false, VoiceStep.Start)]
    [InlineData(true, true, false, false, false, false, false, VoiceStep.None)]
    [InlineData(true, true, false, true, true, true, true, VoiceStep.Stop)]
    [InlineData(false, true, false, true, true, true, true, VoiceStep.Stop)]
    [InlineData(false, false, true, true, true, true, true, VoiceStep.Stop)]
    [InlineData(false, true, true, true, true, false, true, VoiceStep.Stop)]
    [InlineData(false, true, true, true, true, true, false, VoiceStep.Replay)]
    [InlineData(false, true, true, false, true, true, false, VoiceStep.Release)]
    [InlineData(false, true, true, false, true, true, true, VoiceStep.None)]
    [InlineData(false, true, true, true, false, true, false, VoiceStep.Start)]
    [InlineData(false, true, true, false, false, true, false, VoiceStep.None)]
    [InlineData(false, false, true, true, false, true, false, VoiceStep.None)]
    public void Each_source_starts_stops_or_goes_on_by_its_state(bool newPlay, bool playing, bool audible, bool loop, bool hasVoice, bool sameClip,
        bool sounding, VoiceStep expected) =>
        Assert.Equal(expected, SourceMixer.Decide(newPlay, playing, audible, loop, hasVoice, sameClip, sounding));

    [Fact]
    public void A_loop_sounds_again_after_the_music_is_unmuted()
    {
        var (host, music, _) = Scene();
        var voices = new FakeVoices();
        var mixer = new SourceMixer(voices);
        music.Play();
        mixer.Update(host.World);
        Assert.Equal(["start music"], voices.Calls);

        mixer.MusicMuted = true;
        mixer.Update(host.World);
        // A second muted update must not send another stop, as the source no longer holds a voice.
        mixer.Update(host.World);
        Assert.Equal(["start music", "stop"], voices.Calls);

        mixer.MusicMuted = false;
        // The source was never stopped, only its voice, so no new Play is needed for the loop to
        // start again.
        mixer.Update(host.World);
        Assert.Equal(["start music", "stop", "start music"], voices.Calls);
    }

    [Fact]
    public void An_effect_played_while_muted_never_starts_late()
    {
        var (host, _, click) = Scene();
        var voices = new FakeVoices();
        var mixer = new SourceMixer(voices) { SoundMuted = true };
        click.Play();
        // This update uses up the new play while muted; afterwards the click is a one-shot without
        // a voice, which Decide leaves alone.
        mixer.Update(host.World);

        mixer.SoundMuted = false;
        mixer.Update(host.World);
        mixer.Update(host.World);

        Assert.Empty(voices.Calls);
        // Only a fresh Play makes the effect heard, which also shows that the silence above came
        // from the mute and not from a broken scene.
        click.Play();
        mixer.Update(host.World);
        Assert.Equal(["start click"], voices.Calls);
    }

    [Fact]
    public void A_loop_whose_clip_ended_plays_again_and_a_one_shot_lets_its_voice_go()
    {
        var (host, music, click) = Scene();
        var voices = new FakeVoices();
        var mixer = new SourceMixer(voices);
        music.Play();
        click.Play();
        mixer.Update(host.World);
        voices.EndAll();

        mixer.Update(host.World);
        // Nothing may be added here: the loop is sounding again and the one-shot has let its voice
        // go, so it does not replay.
        mixer.Update(host.World);

        Assert.Equal(["start music", "start click", "stop", "start music"], voices.Calls);
    }

    [Fact]
    public void A_music_source_replaced_in_one_frame_starts_its_own_voice_before_the_old_one_is_stopped()
    {
        var (host, music, _) = Scene();
        var voices = new FakeVoices();
        var mixer = new SourceMixer(voices);
        music.Play();
        mixer.Update(host.World);

        // As at a scene change: the old loop goes and a new one starts in the same frame.
        host.World.Destroy(music.GameObject);
        MusicLoop(host.World, "NextMusic").Play();
        host.Frame();
        mixer.Update(host.World);

        // The music stream hands out a new number for each start, so stopping the old number leaves the new one playing.
        Assert.Equal(["start music", "start music", "stop"], voices.Calls);
        // Voice 0 belonged to the destroyed source and voice 1 to its successor; a stop sent to
        // the wrong number would silence the new music.
        Assert.Equal([0], voices.Stopped);
        Assert.True(voices.IsSounding(1));
    }

    [Fact]
    public void A_device_opened_in_the_background_plays_nothing_until_it_is_ready_then_the_music()
    {
        var (host, music, click) = Scene();
        using var release = new ManualResetEventSlim();
        var voices = new SlowVoices(new FakeVoices(), release);
        using var player = new AudioPlayer(_ => { }, voices);

        player.OpenInBackground();
        music.Play();
        click.Play();
        player.Update(host.World);
        // Copied before the release, because Calls goes on growing once the device is open.
        var whileOpening = voices.Inner.Calls.ToArray();
        release.Set();
        // Opening finishes on another thread, so the test waits for it, at most ten seconds; a
        // timeout then fails at the IsEnabled check below.
        SpinWait.SpinUntil(() => player.IsEnabled, TimeSpan.FromSeconds(10));
        player.Update(host.World);

        // Looks for starts only, since "open" may already be recorded at this point.
        Assert.DoesNotContain(whileOpening, static c => c.StartsWith("start", StringComparison.Ordinal));
        Assert.True(player.IsEnabled);
        // The loop is still playing, so it starts late; the click's fate is not checked.
        Assert.Contains("start music", voices.Inner.Calls);
    }

    // Holds the device's opening until the test lets it go, as a slow sound system would.
    private sealed class SlowVoices(FakeVoices inner, ManualResetEventSlim release) : IVoiceOutput
    {
        public FakeVoices Inner => inner;

        public bool Open()
        {
            var opened = inner.Open();
            // Blocks after the inner Open has recorded its call but before the result is returned,
            // so the player cannot yet count the device as ready.
            release.Wait();
            return opened;
        }

        public bool HasClip(string clip) => inner.HasClip(clip);

        public int Start(string clip, float volume) => inner.Start(clip, volume);

        public void Stop(int voice) => inner.Stop(voice);

        public bool IsSounding(int voice) => inner.IsSounding(voice);

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    }

    [Fact]
    public void Without_a_device_the_player_makes_no_calls()
    {
        var (host, music, click) = Scene();
        var voices = new FakeVoices(device: false);
        var lines = new List<string>();
        using var player = new AudioPlayer(lines.Add, voices);

        Assert.False(player.Open());
        music.Play();
        click.Play();
        player.Update(host.World);
        player.Update(host.World);

        // The failed opening is the only call: two updates with playing sources neither start a
        // voice nor try to open the device again.
        Assert.Equal(["open"], voices.Calls);
        Assert.Contains(lines, l => l.Contains("without sound", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_volumes_scale_each_group_and_follow_a_slider_while_sounding()
    {
        var (host, music, click) = Scene();
        music.Volume = 0.5f;
        click.Volume = 0.8f;
        var voices = new FakeVoices();
        var mixer = new SourceMixer(voices) { MusicVolume = 0.4f, SoundVolume = 0.5f };
        music.Play();
        click.Play();
        mixer.Update(host.World);
        // The volume sent is the source's own times its group's: 0.5 * 0.4 is 0.2 for the music
        // and 0.8 * 0.5 is 0.4 for the click. Rounding hides float error in the products.
        Assert.Equal([0.2f, 0.4f], voices.Volumes.Select(static v => MathF.Round(v, 4)));

        // The music's slider moves while it plays: the same voice, quieter.
        voices.Volumes.Clear();
        mixer.MusicVolume = 0.1f;
        mixer.Update(host.World);
        // 0.5 * 0.1 is 0.05; Contains allows for the click's volume being sent again in the same
        // update.
        Assert.Contains(0.05f, voices.Volumes.Select(static v => MathF.Round(v, 4)));
        // No further start or stop, so the change reached the voice already sounding.
        Assert.Equal(["start music", "start click"], voices.Calls);
    }
}
