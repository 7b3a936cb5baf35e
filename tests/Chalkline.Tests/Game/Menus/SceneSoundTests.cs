/*
 * Checks the sound side of the real scenes: which of them play music, and when a button press
 * makes the click sound. Each test loads a scene into a GameWorld and runs a frame before it looks
 * at the AudioManager and its sources. The click test follows the play count through a series of
 * presses, where the frames between them matter because a changed setting reaches the click source
 * a frame later.
 */
using Chalkline.Engine.Audio;
using Chalkline.Game.Menus;

namespace Chalkline.Tests.Game.Menus;

public class SceneSoundTests
{
    [Theory]
    [InlineData("Menu", true, true)]
    [InlineData("Game", false, true)]
    [InlineData("GameWin", false, false)]
    [InlineData("GameOver", false, false)]
    public void Every_scene_has_its_sound_object_and_the_menu_and_the_level_play_music(string scene, bool menu, bool music)
    {
        var game = new GameWorld();
        game.Host.LoadScene(scene);
        game.Host.Frame();

        var sound = Assert.Single(game.World.FindComponents<AudioManager>());
        Assert.Equal("Sound", sound.Name);
        Assert.Equal(menu, sound.menu);
        Assert.Equal("click", sound.Audios!.Clip!.Name);
        // The click is an AudioSource too, so the music is picked out by IsMusic before counting.
        var loops = game.World.FindComponents<AudioSource>().Where(static s => s.IsMusic).ToList();
        Assert.Equal(music, loops.Count == 1);
        Assert.All(loops, static l => Assert.True(l.Loop && l.IsPlaying));
    }

    [Fact]
    public void A_button_press_clicks_and_the_click_is_silent_from_the_frame_after_sound_is_switched_off()
    {
        var game = new GameWorld();
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        // Held for the whole test, so the counts below add up across presses.
        var click = game.World.FindComponent<AudioManager>()!.Audios!;

        game.Host.Press("Settings");
        Assert.Equal(1, click.PlayCount);
        game.Host.Frame();
        game.Host.Press("SoundToggle");
        // The press that switches sound off still clicks: the source stays enabled until the next
        // frame, taking the count from 1 to 2.
        Assert.Equal(2, click.PlayCount);
        game.Host.Frame();
        game.Host.Press("SoundToggle");

        // The press that switched it back on came while the click was still disabled.
        Assert.Equal(2, click.PlayCount);
        game.Host.Frame();
        game.Host.Press("MusicToggle");
        // A frame has passed since sound came back on, so the click is heard again and the count
        // reaches 3.
        Assert.Equal(3, click.PlayCount);
    }
}
