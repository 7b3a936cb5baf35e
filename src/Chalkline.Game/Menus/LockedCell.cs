using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The answer of a locked map cell: a press on its cover shakes the lock and says which level to
/// win first. The cell's own button stays disabled; the cover takes the press over it.
/// </summary>
public sealed class LockedCell : Behaviour
{
    public const float ShakeSeconds = 0.45f;
    private const float ShakeWidth = 14f;
    private const float ShakesPerSecond = 9f;

    // Set by the map's builder.
    public int Number;
    public RectTransform? Lock;
    public MapLockedLine? Line;

    private float shaking = -1f;
    private System.Numerics.Vector2 rest;

    public bool IsShaking => shaking >= 0f;

    public void Press()
    {
        if (Lock is not null && !IsShaking)
        {
            rest = Lock.AnchoredPosition;
        }

        shaking = 0f;

        // A slot whose file was refused is locked whatever the progress; no level opens it.
        var furthest = PrefKeys.LastLevel.Get();
        if (Number - 1 > furthest)
        {
            Line?.Show(furthest + 1);
        }
    }

    protected override void Update()
    {
        if (!IsShaking || Lock is null)
        {
            return;
        }

        // Real time: the map shakes the same whatever the game's time scale.
        shaking += Time.unscaledDeltaTime;
        var done = shaking >= ShakeSeconds;
        var fade = done ? 0f : 1f - (shaking / ShakeSeconds);
        var offset = fade * ShakeWidth * MathF.Sin(shaking * ShakesPerSecond * 2f * MathF.PI);
        Lock.AnchoredPosition = rest with { X = rest.X + offset };
        if (done)
        {
            shaking = -1f;
        }
    }
}

/// <summary>The map's line under a pressed locked cell ("Win level 3 first"): shown for a few seconds, then gone.</summary>
public sealed class MapLockedLine : Behaviour
{
    public const float ShownSeconds = 2.5f;

    public GameObject? Panel;
    public Text? Label;
    private float left;

    public void Show(int level)
    {
        if (Label is not null)
        {
            TextKey.ShowNumber(Label, level);
        }

        Panel?.SetActive(true);
        left = ShownSeconds;
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            Panel?.SetActive(false);
        }
    }
}
