using Chalkline.Engine;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>What a loss sounds like on top of the alarm: a laser zaps, a wall thuds.</summary>
public static class CatchSounds
{
    public static string? ClipFor(LossCause cause, GameObject? catcher) => cause switch
    {
        LossCause.Wall => "bump",
        _ when catcher is not null && catcher.GetComponent<Laser>() is not null => "zap",
        _ => null,
    };

    public static void Play(LossCause cause, GameObject? catcher)
    {
        if (ClipFor(cause, catcher) is { } clip)
        {
            Sfx.Play(clip);
        }
    }
}
