using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;
using Raylib_cs;
using EngineColor = Chalkline.Engine.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// What makes a level feel alive without touching it: lasers glow and flicker, hacked emitters
/// spark, vision cones shimmer with a band sweeping through them, the exit pulses once the route
/// reaches it; and a catch you see: a red "!" over the guard or a flashing detector, a laser's
/// sparks or a wall's dust, a short shake and a red flush at the screen's edge. Over every scene, a
/// short fade from dark when it starts. After a catch the picture slows to a stop while the world
/// goes on unseen until the game-over screen. It only reads the world; "Reduce motion" leaves out the
/// shake, the flashes and the flicker and shortens the fade.
/// </summary>
public sealed unsafe class LevelEffects : ISceneEffects
{
    public const float SceneFadeSeconds = 0.25f;
    public const float ReducedFadeSeconds = 0.08f;
    public const float SceneOutSeconds = 0.15f;
    public const float ReducedOutSeconds = 0.05f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakeAmplitude = 0.18f;
    public const float MarkPopSeconds = 0.18f;

    private readonly List<Laser> lasers = new(8);
    private readonly List<MeshRenderer> cones = new(8);
    private readonly List<MeshRenderer> exits = new(4);
    private readonly List<GameObject> coins = new(32);
    private readonly Dictionary<GameObject, Vector3> coinPlaces = new(64);
    private int arrived;
    private double lastArrival = double.NegativeInfinity;
    private CoinPickupLog? countedIn;
    private bool drawCallsPrimed;
    private Matrix4x4 coinView;
    private long coinViewFrame = -1;

    // The counter's numbers as code points, made with the effects (not at the first coin, as a
    // static would be), so drawing the counter makes nothing while a level runs.
    private readonly int[][] numbers = Enumerable.Range(0, 100)
        .Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(static c => (int)c).ToArray()).ToArray();

    /// <summary>Seconds a picked coin takes to fly to the counter.</summary>
    public const float CoinFlightSeconds = 0.55f;

    /// <summary>Where the level's coin counter sits, in the UI's reference space (centre).</summary>
    // A property, not a static field: natively the first read of a struct static sets up its type's
    // statics, and that allocates, at the first coin mid-level.
    public static Vector2 CounterAt => new(950f, 330f);

    /// <summary>The font the counter's number is drawn in (the UI's); without one the number is left out.</summary>
    public Font? Font { get; set; }

    /// <summary>Picked coins that reached the counter in the last frame drawn (each ticks).</summary>
    public int ArrivalsLastFrame { get; private set; }
    private string lastScene = "";
    private double sceneStart;
    private Texture2D leavingPicture;
    private double leftAt = double.NaN;
    private double leavingUntil = double.NegativeInfinity;

    /// <summary>
    /// The scene being left, drawn a last time into <paramref name="picture"/>: the next screen waits
    /// in the dark while this picture fades out, then comes in from dark. Only the picture waits;
    /// the new scene runs and takes presses from its first frame.
    /// </summary>
    public void SceneLeft(World world, Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(world);
        leavingPicture = picture;
        leftAt = world.Time.UnscaledTime;
    }

    /// <summary>True while a left screen is still going dark over the next one, which cannot be seen yet.</summary>
    public bool HidesScreen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Time.UnscaledTime < leavingUntil;
    }

    /// <summary>Reduce motion was on for the last frame.</summary>
    public bool ReducedMotion { get; private set; }

    public Vector3 CameraShake(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ReducedMotion = PrefKeys.ReduceMotion.Get(world.Prefs) == 1;
        var since = SinceCatch(world, out var manager);
        if (ReducedMotion || manager is null || since > ShakeSeconds)
        {
            return Vector3.Zero;
        }

        return Shake(since);
    }

    /// <summary>The shake's push <paramref name="seconds"/> after a catch: quick, fading, zero once over.</summary>
    public static Vector3 Shake(double seconds)
    {
        if (seconds < 0 || seconds >= ShakeSeconds)
        {
            return Vector3.Zero;
        }

        var t = (float)seconds;
        var fade = 1f - (t / ShakeSeconds);
        var amp = ShakeAmplitude * fade * fade;
        return new Vector3(MathF.Sin(t * 71f) * amp, MathF.Cos(t * 53f) * amp, 0f);
    }

    /// <summary>Real seconds over which the picture slows to a stop after a catch.</summary>
    public const float SlowdownSeconds = 0.5f;

    public float MotionScale(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var since = SinceCatch(world, out var manager);
        return manager is null ? 1f : Slowdown(since);
    }

    /// <summary>How much motion the picture follows <paramref name="seconds"/> after a catch: all of it before, easing to none.</summary>
    public static float Slowdown(double seconds)
    {
        if (!(seconds > 0) || double.IsPositiveInfinity(seconds))
        {
            // Before a catch (or with none to slow for) the picture follows the world.
            return 1f;
        }

        var left = 1f - (float)Math.Min(1.0, seconds / SlowdownSeconds);
        return left * left;
    }

    public void Submit(World world, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(renderer);
        Scan(world);
        var t = (float)world.Time.TotalTime;
        for (var i = 0; i < lasers.Count; i++)
        {
            LaserGlow(renderer, lasers[i], i, t);
        }

        // The cones shimmer in a level; the menu's scene is spared the draws.
        var inLevel = GameManager.instance.Exists() && GameManager.instance!.World == world;
        for (var i = 0; inLevel && i < cones.Count; i++)
        {
            ConeShimmer(renderer, cones[i], i, t);
        }

        ExitPulse(renderer, t);
        CoinsInScene(world, renderer, t);
        CatchInScene(world, renderer);
        lasers.Clear();
        cones.Clear();
        exits.Clear();
        coins.Clear();
    }

    private void Scan(World world)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var park = obj.CompareTag("park");
            if (obj.CompareTag("Money"))
            {
                coins.Add(obj);
            }

            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Laser laser:
                        lasers.Add(laser);
                        break;
                    case MeshRenderer { Shape: MeshShape.Wedge } cone when cone.IsVisible:
                        cones.Add(cone);
                        break;
                    case MeshRenderer exit when park && exit.IsVisible:
                        exits.Add(exit);
                        break;
                }
            }
        }
    }

    // ----- hazards -----

    private void LaserGlow(SceneRenderer renderer, Laser laser, int index, float t)
    {
        if (laser.BeamsOn)
        {
            var flicker = ReducedMotion ? 1f : Flicker(t, index);
            Glow(renderer, laser.l, flicker);
            Glow(renderer, laser.l2, flicker);
            Glow(renderer, laser.l3, flicker);
        }
        else if (laser.Hacked)
        {
            // The emitters on the posts crackle while the hack holds them off.
            var posts = laser.Transform;
            for (var c = 0; c < posts.ChildCount; c++)
            {
                var post = posts.GetChild(c);
                if (!post.GameObject.Name.StartsWith("Post", StringComparison.Ordinal))
                {
                    continue;
                }

                const float every = 0.45f;
                var slot = (int)MathF.Floor((t + (c * 0.2f)) / every);
                var age = t + (c * 0.2f) - (slot * every);
                renderer.SubmitSparks(new SparkBurst(post.Position + new Vector3(0f, 1.25f, 0f), (slot * 31) + (index * 7) + c, 7, 1.6f, 0.35f, 0.07f,
                    Palette.HackSpark, Palette.HackSparkEnd, age));
            }
        }
    }

    private static void Glow(SceneRenderer renderer, GameObject? beam, float flicker)
    {
        var mesh = beam?.GetComponent<MeshRenderer>();
        if (mesh is null || !mesh.IsVisible)
        {
            return;
        }

        // The beam runs along its own y: a halo around it, no longer than the beam.
        var glow = Palette.LaserGlow;
        renderer.SubmitGlow(mesh, glow.WithAlpha(glow.A * flicker), new Vector3(3.4f, 1f, 3.4f));
    }

    /// <summary>A laser's brightness, 0.6 to 1: a fast uneven flicker, different for each laser.</summary>
    public static float Flicker(float t, int index)
    {
        var wave = (0.5f * MathF.Sin((t * 37f) + index)) + (0.3f * MathF.Sin((t * 13.7f) + (2f * index))) + (0.2f * MathF.Sin(t * 91f));
        return 0.8f + (0.2f * wave);
    }

    private static void ConeShimmer(SceneRenderer renderer, MeshRenderer cone, int index, float t)
    {
        // One band sweeping through the cone, its brightness breathing: the cone shimmers for one draw.
        var shimmer = 0.6f + (0.4f * MathF.Sin((t * 2.6f) + (index * 1.3f)));
        var sweep = Palette.VisionSweep;
        const float band = 3f;
        var reach = MathF.Max(0f, cone.WedgeHalfAngle - band);
        renderer.SubmitWedgeBand(cone, band, reach * MathF.Sin((t * 1.7f) + index), sweep.WithAlpha(sweep.A * shimmer));
    }

    private void ExitPulse(SceneRenderer renderer, float t)
    {
        var route = PathCreator.instance;
        if (!route.Exists() || route.points.Count == 0 || exits.Count == 0)
        {
            return;
        }

        var end = route.points[^1];
        for (var i = 0; i < exits.Count; i++)
        {
            var exit = exits[i];
            var center = exit.Transform.TransformPoint(exit.Offset);
            var size = exit.Size;
            if (MathF.Abs(end.X - center.X) > size.X / 2f || MathF.Abs(end.Z - center.Z) > size.Z / 2f)
            {
                continue;
            }

            var pulse = 0.5f + (0.5f * MathF.Sin(t * 5f));
            var color = Palette.ExitPulse;
            renderer.SubmitGlow(exit, color.WithAlpha(color.A * (0.4f + (0.6f * pulse))), new Vector3(1f + (0.04f * pulse), 3f, 1f + (0.04f * pulse)));
        }
    }

    // ----- coins -----

    private void CoinsInScene(World world, SceneRenderer renderer, float t)
    {
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            var at = coin.Transform.Position + new Vector3(0f, 0.55f, 0f);

            // Now and then a glint on each coin, never all at once.
            const float every = 1.7f;
            var shifted = t + (i * 0.61f);
            var slot = (int)MathF.Floor(shifted / every);
            renderer.SubmitSparks(new SparkBurst(at + new Vector3(0.12f, 0.1f, 0f), 500 + (slot * 13) + i, 4, 0.7f, 0.3f, 0.07f, Palette.CoinGlint, Palette.CoinGlintEnd, shifted - (slot * every)));

            // A coin the magnet draws leaves a trail of sparkles.
            if (coinPlaces.TryGetValue(coin, out var last) && Vector3.DistanceSquared(last, at) > 1e-4f)
            {
                var frame = (int)(t * 60f);
                renderer.SubmitSparks(new SparkBurst(last, 700 + (frame * 7) + i, 3, 0.3f, 0.35f, 0.09f, Palette.Coin, Palette.SparkEnd, 0.05f));
            }

            coinPlaces[coin] = at;
        }

        var log = Log(world);
        if (log is null)
        {
            return;
        }

        var now = world.Time.UnscaledTime;
        for (var i = Math.Max(0, log.Count - CoinPickupLog.Capacity); i < log.Count; i++)
        {
            if (log.TryGet(i, out var at, out var when))
            {
                renderer.SubmitSparks(new SparkBurst(at + new Vector3(0f, 0.55f, 0f), 300 + i, 24, 2.8f, 0.6f, 0.16f, Palette.CoinGlint, Palette.SparkEnd, (float)(now - when)));
            }
        }
    }

    private static CoinPickupLog? Log(World world)
    {
        var manager = GameManager.instance;
        return manager.Exists() && manager.World == world ? manager.GetComponent<CoinPickupLog>() : null;
    }

    /// <summary>Where a picked coin is on its way to the counter, 0 (picked) to 1 (there): quick off the floor, slowing in.</summary>
    public static Vector2 CoinFlight(Vector2 from, Vector2 to, float progress)
    {
        var t = Math.Clamp(progress, 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t));

        // An arc: up and away first, then into the counter.
        var lift = MathF.Sin(t * MathF.PI) * 60f;
        return Vector2.Lerp(from, to, eased) - new Vector2(0f, lift);
    }

    private void CoinsOnScreen(World world, in Matrix4x4 viewProjection, int width, int height)
    {
        ArrivalsLastFrame = 0;
        var log = Log(world);
        if (!ReferenceEquals(countedIn, log))
        {
            // Another level: its counter starts from nothing.
            countedIn = log;
            arrived = 0;
            lastArrival = double.NegativeInfinity;
            coinPlaces.Clear();
        }

        if (log is null || log.Count == 0)
        {
            return;
        }

        var ui = world.UI;
        var counter = ui.ReferenceToScreen(CounterAt);
        var now = world.Time.UnscaledTime;
        var landed = 0;
        for (var i = 0; i < log.Count; i++)
        {
            if (!log.TryGet(i, out var at, out var when))
            {
                landed++;
                continue;
            }

            var progress = (float)((now - when) / CoinFlightSeconds);
            if (progress >= 1f)
            {
                landed++;
                continue;
            }

            var clip = Vector4.Transform(new Vector4(at + new Vector3(0f, 0.55f, 0f), 1f), viewProjection);
            if (clip.W <= 1e-4f)
            {
                continue;
            }

            var from = new Vector2(((clip.X / clip.W * 0.5f) + 0.5f) * width, (0.5f - (clip.Y / clip.W * 0.5f)) * height);
            var size = ui.Scale * MathUtil.Lerp(34f, 24f, progress);
            DrawCoin(CoinFlight(from, counter, progress), size, progress * 9f);
        }

        if (landed > arrived)
        {
            ArrivalsLastFrame = landed - arrived;
            arrived = landed;
            lastArrival = now;
        }

        // The counter bumps as each coin lands.
        var bump = ReducedMotion ? 1f : 1f + (0.3f * MathF.Exp(-(float)(now - lastArrival) * 10f));
        var pillW = 170f * ui.Scale * bump;
        var pillH = 74f * ui.Scale * bump;
        var pill = new Rectangle(counter.X - (pillW / 2f), counter.Y - (pillH / 2f), pillW, pillH);
        Raylib.DrawRectangleRounded(pill, 1f, 10, RenderMath.ToRaylib(Palette.CoinCounter));
        DrawCoin(new Vector2(pill.X + (pillH / 2f), counter.Y), pillH * 0.34f, 0f);
        if (Font is { } font)
        {
            var digits = numbers[Math.Min(arrived, numbers.Length - 1)];
            var fontSize = 52f * ui.Scale * bump;
            fixed (int* codepoints = digits)
            {
                Raylib.DrawTextCodepoints(font, codepoints, digits.Length, new Vector2(pill.X + pillH, counter.Y - (fontSize / 2f)), fontSize, 0f, RenderMath.ToRaylib(Palette.TextLight));
            }
        }
    }

    private static void DrawCoin(Vector2 at, float radius, float spin)
    {
        // A spinning coin: its width breathes with the turn.
        var squash = MathF.Max(0.25f, MathF.Abs(MathF.Cos(spin)));
        Raylib.DrawEllipse((int)at.X, (int)at.Y, radius * squash, radius, RenderMath.ToRaylib(Palette.CoinEdge));
        Raylib.DrawEllipse((int)at.X, (int)at.Y, radius * squash * 0.78f, radius * 0.78f, RenderMath.ToRaylib(Palette.Coin));
    }

    // ----- the catch -----

    private static double SinceCatch(World world, out GameManager? manager)
    {
        manager = GameManager.instance;
        if (!manager.Exists() || manager.World != world || double.IsNaN(manager.CaughtTime))
        {
            manager = null;
            return double.PositiveInfinity;
        }

        return world.Time.UnscaledTime - manager.CaughtTime;
    }

    /// <summary>What caught the prisoner, as the catch shows it.</summary>
    public enum Catcher
    {
        None,
        Guard,
        Detector,
        Laser,
        Wall,
    }

    public static Catcher KindOf(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var by = manager.CaughtBy;
        if (manager.Loss == LossCause.Wall)
        {
            return Catcher.Wall;
        }

        if (by is null || by.IsDestroyed)
        {
            return Catcher.None;
        }

        if (by.GetComponent<Laser>() is not null)
        {
            return Catcher.Laser;
        }

        return by.GetComponent<WaypointFollower>() is not null ? Catcher.Guard : Catcher.Detector;
    }

    private void CatchInScene(World world, SceneRenderer renderer)
    {
        var since = (float)SinceCatch(world, out var manager);
        if (manager is null)
        {
            return;
        }

        switch (KindOf(manager))
        {
            case Catcher.Detector when !ReducedMotion:
                // Three red blinks over the cone that saw him.
                var cone = manager.CaughtBy!.GetComponent<MeshRenderer>();
                if (cone is not null && since < 0.9f && MathF.Sin(since * MathF.PI / 0.15f) > 0f)
                {
                    renderer.SubmitGlow(cone, Palette.DetectorFlash, new Vector3(1.01f, 1.05f, 1.01f));
                }

                break;
            case Catcher.Laser:
                renderer.SubmitSparks(new SparkBurst(manager.CaughtAt + new Vector3(0f, 0.7f, 0f), 91, 30, 4f, 0.7f, 0.12f, Palette.Spark, Palette.SparkEnd, since));
                renderer.SubmitSparks(new SparkBurst(manager.CaughtAt + new Vector3(0f, 0.7f, 0f), 92, 14, 2f, 0.5f, 0.08f, Palette.HackSpark, Palette.HackSparkEnd, since));
                break;
            case Catcher.Wall:
                renderer.SubmitSparks(new SparkBurst(manager.CaughtAt + new Vector3(0f, 0.3f, 0f), 17, 16, 1.4f, 0.6f, 0.22f, Palette.WallDust, Palette.WallDustEnd, since));
                break;
        }
    }

    // ----- screen space -----

    /// <summary>Over the scene, under the UI: the "!" over a guard who saw a prisoner, the red edge of a catch.</summary>
    /// <param name="drawnAt">Where an object was drawn (the picture may hold still while the world goes on).</param>
    public void DrawUnderUi(World world, in Matrix4x4 viewProjection, Func<GameObject, Vector3> drawnAt, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(drawnAt);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        coinView = viewProjection;
        coinViewFrame = world.Time.FrameCount;
        var since = (float)SinceCatch(world, out var manager);
        if (manager is null)
        {
            return;
        }

        if (!ReducedMotion)
        {
            EdgeFlush(since, width, height);
        }

        if (KindOf(manager) == Catcher.Guard && manager.CaughtBy is { } guard)
        {
            var head = drawnAt(guard) + new Vector3(0f, 2.4f, 0f);
            var clip = Vector4.Transform(new Vector4(head, 1f), viewProjection);
            if (clip.W > 1e-4f)
            {
                var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
                var y = (0.5f - (clip.Y / clip.W * 0.5f)) * height;
                Mark(x, y, MathF.Min(width, height) * 0.075f * MarkScale(since, ReducedMotion));
            }
        }
    }

    /// <summary>The "!" grows past its size and settles (a pop); without motion it is simply there.</summary>
    public static float MarkScale(float seconds, bool reduced)
    {
        if (reduced)
        {
            return 1f;
        }

        var t = Math.Clamp(seconds / MarkPopSeconds, 0f, 1f);
        const float back = 2.2f;
        var u = t - 1f;
        return 1f + ((back + 1f) * u * u * u) + (back * u * u);
    }

    private static void EdgeFlush(float since, int width, int height)
    {
        // Up in a tenth of a second, then down to a glow that holds until the game-over screen.
        var rise = Math.Clamp(since / 0.1f, 0f, 1f);
        var strength = rise * (0.45f + (0.55f * MathF.Exp(-since * 3f)));
        var edge = Palette.CatchEdge;
        var color = RenderMath.ToRaylib(edge.WithAlpha(edge.A * strength));
        var clear = color with { A = 0 };
        var band = (int)(MathF.Min(width, height) * 0.14f);
        Raylib.DrawRectangleGradientV(0, 0, width, band, color, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, color);
        Raylib.DrawRectangleGradientH(0, 0, band, height, color, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, color);
    }

    private static void Mark(float x, float y, float size)
    {
        if (size <= 0.5f)
        {
            return;
        }

        var red = RenderMath.ToRaylib(Palette.CatchMark);
        var white = RenderMath.ToRaylib(Palette.CatchMarkEdge);
        var stemW = size * 0.34f;
        var stemH = size * 0.78f;
        var dot = size * 0.2f;
        var top = y - size;
        var outline = size * 0.09f;
        Raylib.DrawRectangleRounded(new Rectangle(x - (stemW / 2f) - outline, top - outline, stemW + (2f * outline), stemH + (2f * outline)), 0.6f, 6, white);
        Raylib.DrawCircleV(new Vector2(x, top + stemH + (dot * 1.9f)), dot + outline, white);
        Raylib.DrawRectangleRounded(new Rectangle(x - (stemW / 2f), top, stemW, stemH), 0.6f, 6, red);
        Raylib.DrawCircleV(new Vector2(x, top + stemH + (dot * 1.9f)), dot, red);
    }

    /// <summary>Seconds the confetti of a three-star win takes to fall.</summary>
    public const float ConfettiSeconds = 3f;

    public const int ConfettiPieces = 90;

    private double confettiFrom = double.NegativeInfinity;
    private string confettiScene = "";

    /// <summary>Starts the confetti of a three-star win over the screen; false (none) while motion is reduced.</summary>
    public bool ThrowConfetti(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReducedMotion)
        {
            return false;
        }

        confettiFrom = world.Time.UnscaledTime;
        confettiScene = world.Scenes.ActiveName;
        return true;
    }

    /// <summary>Where a piece of confetti is, in parts of the screen, <paramref name="seconds"/> after the throw; its tilt in radians.</summary>
    public static (Vector2 At, float Tilt) ConfettiPiece(int index, float seconds)
    {
        var x0 = Hash(index, 1);
        var speed = 0.25f + (0.2f * Hash(index, 2));
        var delay = 0.5f * Hash(index, 3);
        var t = MathF.Max(0f, seconds - delay);
        var sway = 0.03f * MathF.Sin((t * (2f + (2f * Hash(index, 4)))) + (6f * Hash(index, 5)));
        return (new Vector2(x0 + sway, -0.05f + (speed * t)), (t * (3f + (4f * Hash(index, 6)))) + index);
    }

    private static float Hash(int index, int channel)
    {
        unchecked
        {
            var z = ((uint)index * 0x9E3779B9u) ^ ((uint)channel * 0x85EBCA6Bu);
            z ^= z >> 16;
            z *= 0x7FEB352Du;
            z ^= z >> 15;
            return (z & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private void Confetti(World world, int width, int height)
    {
        if (!string.Equals(world.Scenes.ActiveName, confettiScene, StringComparison.Ordinal))
        {
            return;
        }

        var since = (float)(world.Time.UnscaledTime - confettiFrom);
        if (since < 0f || since > ConfettiSeconds || ReducedMotion)
        {
            return;
        }

        var fade = Math.Clamp((ConfettiSeconds - since) / 0.6f, 0f, 1f);
        var size = MathF.Min(width, height) * 0.018f;
        ReadOnlySpan<EngineColor> colors = [Palette.Confetti1, Palette.Confetti2, Palette.Confetti3, Palette.Confetti4];
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var (at, tilt) = ConfettiPiece(i, since);
            var color = RenderMath.ToRaylib(colors[i % colors.Length].WithAlpha(fade));
            var w = size * MathF.Max(0.2f, MathF.Abs(MathF.Cos(tilt)));
            Raylib.DrawRectanglePro(new Rectangle(at.X * width, at.Y * height, w, size * 0.6f), new Vector2(w / 2f, size * 0.3f), tilt * 20f, color);
        }
    }

    /// <summary>Over everything: each scene comes in from dark.</summary>
    public void DrawOverUi(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!drawCallsPrimed)
        {
            PrimeDrawCalls();
            drawCallsPrimed = true;
        }

        ReducedMotion = PrefKeys.ReduceMotion.Get(world.Prefs) == 1;
        var scene = world.Scenes.ActiveName;
        if (!string.Equals(scene, lastScene, StringComparison.Ordinal))
        {
            // The first screen is there at once: the window itself just appeared.
            sceneStart = lastScene.Length == 0 ? double.NegativeInfinity : world.Time.UnscaledTime;
            lastScene = scene;
            if (leftAt == world.Time.UnscaledTime)
            {
                leavingUntil = sceneStart + OutSeconds(ReducedMotion);
                sceneStart = leavingUntil;
            }
        }

        leftAt = double.NaN;

        Confetti(world, width, height);
        if (coinViewFrame == world.Time.FrameCount)
        {
            // Over the UI: a coin on its way to the counter passes over the panels.
            CoinsOnScreen(world, coinView, width, height);
        }
        else
        {
            ArrivalsLastFrame = 0;
        }

        var now = world.Time.UnscaledTime;
        if (now < leavingUntil)
        {
            // The old screen going dark; the new one waits under it, dark too.
            var picture = leavingPicture;
            var source = new Rectangle(0, 0, picture.Width, -picture.Height);
            Raylib.DrawTexturePro(picture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            var dark = OutAlpha(OutSeconds(ReducedMotion) - (leavingUntil - now), ReducedMotion);
            Raylib.DrawRectangle(0, 0, width, height, RenderMath.ToRaylib(Palette.SceneFade.WithAlpha(dark)));
            return;
        }

        var alpha = FadeAlpha(now - sceneStart, ReducedMotion);
        if (alpha <= 0f)
        {
            return;
        }

        var shade = RenderMath.ToRaylib(Palette.SceneFade.WithAlpha(alpha));
        Raylib.DrawRectangle(0, 0, width, height, shade);
    }

    /// <summary>
    /// Calls each drawing function the effects use once, in a clear colour, while the first frame is
    /// drawn: the first call of a native function binds it, and that allocates, so a catch or the
    /// first coin mid-level would otherwise make garbage.
    /// </summary>
    private static void PrimeDrawCalls()
    {
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        var nothing = new Rectangle(0f, 0f, 0f, 0f);
        Raylib.DrawEllipse(0, 0, 0f, 0f, clear);
        Raylib.DrawCircleV(Vector2.Zero, 0f, clear);
        Raylib.DrawRectangleRounded(nothing, 1f, 4, clear);
        Raylib.DrawRectanglePro(nothing, Vector2.Zero, 0f, clear);
        Raylib.DrawRectangleGradientH(0, 0, 0, 0, clear, clear);
        Raylib.DrawRectangleGradientV(0, 0, 0, 0, clear, clear);
    }

    /// <summary>How long a left screen takes to go dark.</summary>
    public static float OutSeconds(bool reduced) => reduced ? ReducedOutSeconds : SceneOutSeconds;

    /// <summary>The dark over a left screen <paramref name="seconds"/> after it was left: 0 at once, 1 once it is gone.</summary>
    public static float OutAlpha(double seconds, bool reduced)
    {
        var t = Math.Clamp((float)(seconds / OutSeconds(reduced)), 0f, 1f);
        return t * (2f - t);
    }

    /// <summary>The dark over a scene <paramref name="seconds"/> after it started: 1 at once, 0 after the fade.</summary>
    public static float FadeAlpha(double seconds, bool reduced)
    {
        var length = reduced ? ReducedFadeSeconds : SceneFadeSeconds;
        var t = Math.Clamp((float)(seconds / length), 0f, 1f);
        var left = 1f - t;
        return left * left;
    }
}
