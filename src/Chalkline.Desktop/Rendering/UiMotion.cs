using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// How the UI moves as it is drawn, never where it is: a held button sinks a little and springs
/// back when let go, a panel that appears over a screen fades in and slides up into place, and one
/// that is hidden is drawn a moment longer as it fades out and slides down. The UI model, its hit
/// tests and scripts' presses are untouched (a closing panel is already gone from them); "Reduce
/// motion" keeps the fades, shorter, and drops the slides and the spring.
/// </summary>
public sealed partial class UiMotion
{
    public const float PressedScale = 0.93f;
    public const float PanelSeconds = 0.18f;
    public const float ReducedPanelSeconds = 0.08f;
    public const float PanelSlide = 40f;
    public const float PanelOutSeconds = 0.16f;
    public const float ReducedPanelOutSeconds = 0.06f;

    /// <summary>The reward screen's stars: the first pops in this long after the screen opens, each next one this much later.</summary>
    public const float FirstStarSeconds = 0.35f;
    public const float StarGapSeconds = 0.4f;
    public const float StarPopSeconds = 0.28f;

    // The reward screen's won stars are the bright images under this object.
    private const string StarsName = "Stars";

    /// <summary>A broken piggy bank: its icon in the coin bar shakes this long while coins spill from it to the balance.</summary>
    public const float ShakeSeconds = 0.4f;
    public const float ShakeReach = 10f;
    public const int SpillCoins = 7;
    public const float SpillSeconds = 0.7f;
    public const float ReducedSpillSeconds = 0.4f;
    public const float SpillGapSeconds = 0.05f;

    // The coin bar's piggy bank icon and the balance's coin, where the spilled coins go.
    private const string PiggyIconName = "PiggyIcon";
    private const string CoinIconName = "CoinIcon";
    private const string MoneyBarName = "MoneyBar";

    // The ring round the map's next level, which breathes to draw the eye.
    private const string NextRingName = "NextRing";

    // A spring that overshoots a little: stiffness and damping per second.
    private const float Stiffness = 1400f;
    private const float Damping = 30f;

    // Panels shown in the first frames of a screen are part of it and come in with its fade.
    private const int SettleFrames = 3;

    // Room made ahead, so a screen's panels and presses make nothing while it runs.
    private readonly Dictionary<Button, Spring> springs = new(64);
    private readonly Dictionary<GameObject, Appearance> panels = new(128);
    private readonly Dictionary<Transform, GameObject?> panelOf = new(512);
    private string scene = "";
    private long frame;
    private long sceneFrame;
    private double now;
    private float step;
    private bool reduced;
    private double sceneStart;
    private int starsPopped;
    private Kopilka? piggyBank;
    private int breaksSeen;
    private double brokenAt = double.NaN;

    /// <summary>Reward stars that began to pop in the last frame recorded (each chimes, a step higher).</summary>
    public int StarsPoppedLastFrame { get; private set; }

    /// <summary>Large panels (a window or dialog over the screen) that appeared in the last frame recorded.</summary>
    public int PanelsOpenedLastFrame { get; private set; }

    /// <summary>Large panels that were shown the frame before and are gone now.</summary>
    public int PanelsClosedLastFrame { get; private set; }

    /// <summary>After the UI is recorded: counts the large panels that went away.</summary>
    public void End()
    {
        PanelsClosedLastFrame = 0;
        foreach (var pair in panels)
        {
            if (pair.Value.Large && pair.Value.LastFrame == frame - 1 && !pair.Key.IsDestroyed)
            {
                PanelsClosedLastFrame++;
            }
        }
    }

    private void FindPiggyBank(World world)
    {
        piggyBank = world.FindComponent<Kopilka>(includeInactive: true);
        breaksSeen = piggyBank?.Breaks ?? 0;
        brokenAt = double.NaN;
        PiggyFrom = null;
    }

    /// <summary>Stars popped on this screen so far.</summary>
    public int StarsPopped => starsPopped;

    /// <summary>Once per frame, before the UI is recorded.</summary>
    public void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frame++;
        now = world.Time.UnscaledTime;
        step = Math.Clamp(world.Time.UnscaledDeltaTime, 0f, 1f / 30f);
        reduced = PrefKeys.ReduceMotion.Get(world.Prefs) == 1;
        if (!string.Equals(world.Scenes.ActiveName, scene, StringComparison.Ordinal))
        {
            scene = world.Scenes.ActiveName;
            sceneFrame = frame;
            sceneStart = now;
            starsPopped = 0;
            springs.Clear();
            panels.Clear();
            panelOf.Clear();
            CoinTo = null;
            counts.Clear();
            FindPiggyBank(world);
            FindShopItems(world);
        }
        else if (ShopItemsGone || piggyBank is { IsDestroyed: true })
        {
            // The same screen loaded again (a level retried, the progress forgotten): its items and bank are new.
            FindPiggyBank(world);
            FindShopItems(world);
        }

        // Only a break seen on this screen spills.
        if (piggyBank is { } bank && bank.Breaks != breaksSeen)
        {
            breaksSeen = bank.Breaks;
            brokenAt = bank.BrokenAt;
        }

        StarsPoppedLastFrame = 0;
        PanelsOpenedLastFrame = 0;
        CountTicksLastFrame = 0;
        countsRunning = 0;
        SeePurchases(world);
    }

    /// <summary>
    /// The scale and offset a graphic is drawn with, and how opaque: the UI's own, moved by the
    /// button it is part of and by the panel it sits in.
    /// </summary>
    public (float Scale, Vector2 Offset, float Alpha) Place(Component graphic, float scale, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var alpha = 1f;
        if (PanelFor(graphic.Transform) is { } panel)
        {
            var (slide, fade) = panel.ActiveInHierarchy ? PanelAt(panel) : PanelLeaving(panel);
            offset += new Vector2(0f, slide * scale);
            alpha = fade;
        }

        if (graphic.Transform.Parent is { } parent && string.Equals(parent.GameObject.Name, StarsName, StringComparison.Ordinal) &&
            graphic is Image { Color.R: >= 0.99f, Color.G: >= 0.99f, Color.B: >= 0.99f } star && star.RectTransform is { } starBox)
        {
            (scale, offset, var shown) = StarPop(star, starBox, scale, offset);
            alpha *= shown;
        }

        if (!reduced && graphic is Image { RectTransform: { } ringBox } && string.Equals(graphic.GameObject.Name, NextRingName, StringComparison.Ordinal))
        {
            var (ringScale, ringAlpha) = RingPulse(now);
            (scale, offset) = ScaledAbout(ringBox, ringScale, scale, offset);
            alpha *= ringAlpha;
        }

        if (graphic.Transform.Parent is { } holder && graphic is Image { RectTransform: { } iconBox })
        {
            if (string.Equals(graphic.GameObject.Name, PiggyIconName, StringComparison.Ordinal))
            {
                PiggyFrom = Centre(iconBox, scale, offset);
                offset += new Vector2(PiggyShake(now - brokenAt, reduced) * scale, 0f);
            }
            else if (string.Equals(graphic.GameObject.Name, CoinIconName, StringComparison.Ordinal) &&
                string.Equals(holder.GameObject.Name, MoneyBarName, StringComparison.Ordinal))
            {
                CoinTo = Centre(iconBox, scale, offset);
                CoinSize = iconBox.Rect.Width * scale;
                CoinScale = scale;
            }
        }

        if (slotMotionCount > 0 || shakeCount > 0)
        {
            (scale, offset, alpha) = PlaceInSlotMotion(graphic, scale, offset, alpha);
        }

        var button = graphic.GetComponentInParent<Button>();
        if (button?.GetComponent<RectTransform>() is { } rt)
        {
            var s = ButtonScale(button);
            if (s != 1f)
            {
                // Scaled about the button's centre on the screen.
                (scale, offset) = ScaledAbout(rt, s, scale, offset);
            }
        }

        return (scale, offset, alpha);
    }

    /// <summary>
    /// How far a won star has popped in (scale, 0 hidden) <paramref name="seconds"/> after its turn
    /// came: past its size and back, a little bounce; without motion it is simply there.
    /// </summary>
    public static float StarScale(double seconds, bool reduced)
    {
        if (seconds < 0)
        {
            return 0f;
        }

        if (reduced)
        {
            return 1f;
        }

        var t = Math.Clamp((float)(seconds / StarPopSeconds), 0f, 1f);
        const float back = 2.6f;
        var u = t - 1f;
        return 1f + ((back + 1f) * u * u * u) + (back * u * u);
    }

    private (float Scale, Vector2 Offset, float Alpha) StarPop(Image star, RectTransform box, float scale, Vector2 offset)
    {
        var index = SiblingIndex(star.Transform);
        var due = FirstStarSeconds + (index * StarGapSeconds);
        var since = now - sceneStart - due;
        if (since >= 0 && index >= starsPopped)
        {
            StarsPoppedLastFrame += index + 1 - starsPopped;
            starsPopped = index + 1;
        }

        var s = StarScale(since, reduced);
        if (s <= 0f)
        {
            return (scale, offset, 0f);
        }

        (scale, offset) = ScaledAbout(box, s, scale, offset);
        return (scale, offset, 1f);
    }

    /// <summary>Where on the screen the coin bar's piggy bank icon was last drawn (its centre), if it was on this screen.</summary>
    public Vector2? PiggyFrom { get; private set; }

    /// <summary>Where the balance's coin was last drawn (its centre), and how wide, if it was on this screen.</summary>
    public Vector2? CoinTo { get; private set; }

    public float CoinSize { get; private set; }

    /// <summary>The UI's scale where the balance's coin was drawn: screen pixels per reference pixel.</summary>
    public float CoinScale { get; private set; }

    /// <summary>Seconds since the piggy bank was broken on this screen (NaN if it was not).</summary>
    public double SinceBreak => now - brokenAt;

    /// <summary>Whether "Reduce motion" held for the frame recorded.</summary>
    public bool Reduced => reduced;

    private static Vector2 Centre(RectTransform box, float scale, Vector2 offset) => (box.Rect.Center * scale) + offset;

    // The drawing scaled by s about the box's centre on the screen.
    private static (float Scale, Vector2 Offset) ScaledAbout(RectTransform box, float s, float scale, Vector2 offset)
    {
        var pivot = Centre(box, scale, offset);
        return (scale * s, ((offset - pivot) * s) + pivot);
    }

    /// <summary>
    /// The broken piggy bank's sideways shake (reference pixels) <paramref name="seconds"/> after the
    /// break: a quick wobble that dies away; none without motion, before a break or after it settles.
    /// </summary>
    public static float PiggyShake(double seconds, bool reduced)
    {
        if (reduced || double.IsNaN(seconds) || seconds < 0 || seconds >= ShakeSeconds)
        {
            return 0f;
        }

        var t = (float)(seconds / ShakeSeconds);
        return ShakeReach * (1f - t) * MathF.Sin(t * MathF.PI * 8f);
    }

    /// <summary>
    /// How far spilled coin <paramref name="index"/> is on its way from the piggy bank to the balance
    /// (0 at the bank, 1 arrived) and how far it falls below the straight line (reference pixels;
    /// the bar is at the top of the screen), <paramref name="seconds"/> after the break; null while it is not in the air. Each coin
    /// leaves a little after the one before; without motion the flight is shorter and flatter.
    /// </summary>
    public static (float Along, float Drop)? SpillCoin(int index, double seconds, bool reduced)
    {
        if (double.IsNaN(seconds) || index < 0 || index >= SpillCoins)
        {
            return null;
        }

        var length = reduced ? ReducedSpillSeconds : SpillSeconds;
        var since = seconds - (index * (reduced ? SpillGapSeconds / 2f : SpillGapSeconds));
        if (since < 0 || since >= length)
        {
            return null;
        }

        var t = (float)(since / length);
        // Fast out of the bank, slowing as it nears the balance.
        var along = 1f - ((1f - t) * (1f - t));
        // Tumbling out and down, then swept up into the balance: each coin a different depth.
        var height = reduced ? 0f : 120f + (40f * (index % 3));
        return (along, height * 4f * t * (1f - t));
    }

    /// <summary>The next level's ring at a moment: a slow swell of its size and glow.</summary>
    public static (float Scale, float Alpha) RingPulse(double seconds)
    {
        var wave = 0.5f + (0.5f * MathF.Sin((float)(seconds * 4.2)));
        return (1f + (0.045f * wave), 0.7f + (0.3f * wave));
    }

    private static int SiblingIndex(Transform t)
    {
        var parent = t.Parent;
        for (var i = 0; parent is not null && i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == t)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>A panel's slide (reference pixels down from its place) and opacity, <paramref name="seconds"/> after it appeared.</summary>
    public static (float Slide, float Alpha) PanelIn(double seconds, bool reduced)
    {
        var length = reduced ? ReducedPanelSeconds : PanelSeconds;
        var t = Math.Clamp((float)(seconds / length), 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        return (reduced ? 0f : PanelSlide * (1f - eased), eased);
    }

    /// <summary>A hidden panel's slide (reference pixels down from its place) and opacity, <paramref name="seconds"/> after it was hidden.</summary>
    public static (float Slide, float Alpha) PanelOut(double seconds, bool reduced)
    {
        var length = reduced ? ReducedPanelOutSeconds : PanelOutSeconds;
        var t = Math.Clamp((float)(seconds / length), 0f, 1f);
        var eased = t * t;
        return (reduced ? 0f : PanelSlide * 0.5f * eased, 1f - eased);
    }

    /// <summary>
    /// Whether a part of the UI that is hidden is still drawn this frame: it belongs to a panel hidden
    /// as a whole a moment ago, and nothing between it and the panel was hidden on its own.
    /// </summary>
    public bool IsLeaving(Component part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (PanelFor(part.Transform) is not { } panel || panel.ActiveInHierarchy || panel.IsDestroyed ||
            !panels.TryGetValue(panel, out var seen) || seen.LastFrame < 0)
        {
            return false;
        }

        if (seen.LeftFrame <= seen.LastFrame)
        {
            // Shown until the frame before: it leaves from now.
            if (seen.LastFrame != frame - 1)
            {
                return false;
            }

            seen.LeftFrame = frame;
            seen.Left = now;
            panels[panel] = seen;
        }

        if (now - seen.Left >= (reduced ? ReducedPanelOutSeconds : PanelOutSeconds))
        {
            return false;
        }

        for (var node = part.GameObject; node != panel; node = node.Transform.Parent!.GameObject)
        {
            if (!node.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private (float Slide, float Alpha) PanelLeaving(GameObject panel) =>
        panels.TryGetValue(panel, out var seen) ? PanelOut(now - seen.Left, reduced) : (0f, 0f);

    // The panel of each graphic, found once a screen: the walk up to the canvas is the same every frame.
    private GameObject? PanelFor(Transform t)
    {
        if (!panelOf.TryGetValue(t, out var panel))
        {
            panel = PanelOf(t);
            panelOf[t] = panel;
        }

        return panel;
    }

    private static GameObject? PanelOf(Transform t)
    {
        // The UI object right under its canvas is the panel it belongs to.
        var node = t;
        while (node.Parent is { } parent)
        {
            if (parent.GameObject.GetComponent<Canvas>() is not null)
            {
                return node.GameObject;
            }

            node = parent;
        }

        return null;
    }

    private (float Slide, float Alpha) PanelAt(GameObject panel)
    {
        if (!panels.TryGetValue(panel, out var seen))
        {
            var settled = frame - sceneFrame >= SettleFrames;
            seen = new Appearance { Since = settled ? now : double.NegativeInfinity, Large = IsLarge(panel), LastFrame = -1 };
            if (settled && seen.Large)
            {
                PanelsOpenedLastFrame++;
            }
        }
        else if (seen.LastFrame < frame - 1)
        {
            // Hidden for a frame or more and shown again: it comes in again.
            seen.Since = now;
            if (seen.Large)
            {
                PanelsOpenedLastFrame++;
            }
        }

        seen.LastFrame = frame;
        panels[panel] = seen;
        return PanelIn(now - seen.Since, reduced);
    }

    // A window or dialog: it covers much of the screen and holds more than a plain fill.
    private static bool IsLarge(GameObject panel)
    {
        if (panel.Transform.ChildCount == 0 || panel.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }

        var box = rt.Rect;
        return box.Width * box.Height >= 0.4f * UiSystem.ReferenceWidth * UiSystem.ReferenceHeight;
    }

    private float ButtonScale(Button button)
    {
        if (reduced)
        {
            return 1f;
        }

        if (!springs.TryGetValue(button, out var spring))
        {
            if (!button.IsPressed)
            {
                return 1f;
            }

            spring = new Spring { Value = 1f };
        }

        if (spring.Frame != frame)
        {
            spring.Frame = frame;
            var target = button.IsPressed ? PressedScale : 1f;
            spring.Velocity += ((Stiffness * (target - spring.Value)) - (Damping * spring.Velocity)) * step;
            spring.Value += spring.Velocity * step;
            springs[button] = spring;
        }

        return spring.Value;
    }

    private struct Spring
    {
        public float Value;
        public float Velocity;
        public long Frame;
    }

    private struct Appearance
    {
        public double Since;
        public long LastFrame;
        public bool Large;
        public double Left;
        public long LeftFrame;
    }
}
