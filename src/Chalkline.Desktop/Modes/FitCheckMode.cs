using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;
using Chalkline.Engine.UI;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;
using Raylib_cs;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Lays out every label of every screen, page and panel state with the game's own font, in both
/// languages and at three window sizes, and reports each text that does not fit its rectangle,
/// runs into a neighbour on the same panel, or is too small to read. Needs a display for the font
/// (a hidden window). <see cref="TextsVariable"/> names another folder of text tables, so a
/// translation is checked before it ships.
/// </summary>
public static class FitCheckMode
{
    public const string TextsVariable = "CHALKLINE_LANG_DIR";

    /// <summary>Least height of a capital letter on the screen, in pixels; badges and digits may be smaller.</summary>
    public const float LeastTextPixels = 14f;

    public const float LeastDigitPixels = 12f;

    /// <summary>Ink of two labels may touch by this much (reference units) before they count as running into each other.</summary>
    private const float OverlapSlack = 2f;

    private sealed record Check(string Name, string Scene, Action<HeadlessHost>? Drive = null, Action<World>? Prepare = null,
        Func<GameServices, GameServices>? Services = null);

    /// <summary>A window size the screens are laid out at.</summary>
    private sealed record WindowSize(int Width, int Height)
    {
        public override string ToString() => $"{Width}x{Height}";
    }

    // A portrait window, and landscape ones whose screens show their panels larger: small text fails at every size.
    private static readonly WindowSize[] Sizes = [new(540, 960), new(1280, 720), new(1920, 1080), new(2560, 1080)];

    /// <summary>A sender that answers at once with one outcome, or never.</summary>
    private sealed class AnsweringSender(SendResult? result) : IFeedbackSender
    {
        /// <summary>
        /// With a null result nothing ever completes the task, which holds the send button in its
        /// sending state for as long as the check runs.
        /// </summary>
        public Task<SendOutcome> SendAsync(FeedbackMail mail) =>
            result is { } r ? Task.FromResult(new SendOutcome(r, r.ToString())) : new TaskCompletionSource<SendOutcome>().Task;
    }

    public static int Run(TextWriter output, TextWriter error) => Run(output, error, Environment.GetEnvironmentVariable);

    public static int Run(TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(environment);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine($"{GameInfo.Title}: no window for the font, so the fit cannot be checked");
            return 1;
        }

        try
        {
            using var font = UiFont.Load(UiFont.Prepare(null), error.WriteLine);
            var log = new MemoryLog();
            var config = environment(TextsVariable) is { Length: > 0 } folder ? new GameConfig { TextsFolder = folder } : new GameConfig();
            var game = GameServices.Load(config, log);
            var tally = new Tally();
            foreach (var size in Sizes)
            {
                foreach (var language in new[] { "en", "ru" })
                {
                    foreach (var check in Checks())
                    {
                        var world = new World(PreferenceStore.InMemory(log), new WorldServices { Log = log, Language = new FixedLanguage(language) }).MakeCurrent();
                        world.ScreenSize = new Vector2(size.Width, size.Height);
                        GameSetup.Register(world, check.Services?.Invoke(game) ?? game);
                        check.Prepare?.Invoke(world);
                        var host = new HeadlessHost(world);
                        host.LoadScene(check.Scene);
                        host.Frame();
                        check.Drive?.Invoke(host);
                        host.Frames(3);
                        tally.States++;
                        foreach (var problem in Measure(world, font, size, tally))
                        {
                            tally.Problems++;
                            output.WriteLine($"{size} {language} {check.Name}: {problem}");
                        }
                    }
                }
            }

            output.WriteLine($"fit: {tally.States} screens, {tally.Labels} labels, {tally.Problems} not fitting");
            return tally.Problems == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private sealed class Tally
    {
        public int States;
        public int Labels;
        public int Problems;
    }

    private static IEnumerable<Check> Checks()
    {
        static Action<HeadlessHost> Presses(params string[] names) => h =>
        {
            foreach (var name in names)
            {
                h.Press(name);
                h.Frame();
            }
        };

        static void Unfold(HeadlessHost h) => Presses("Settings", "FeedbackFold")(h);

        static void Send(HeadlessHost h)
        {
            Unfold(h);
            h.Press("Message");
            h.Type("Hello");
            h.Frame();
            h.Press("Send");
            // The outcome crosses from the pool; give it a moment, then the frame that shows it.
            for (var i = 0; i < 200 && h.World.FindComponent<Game.Menus.SettingsManager>() is { OutcomeWaiting: false, State: Game.Menus.SendState.Sending }; i++)
            {
                h.Frame();
                Thread.Sleep(5);
            }
        }

        static void Set(World w, string key, int value) => w.Prefs.SetInt(key, value);

        // Every booster at one upgrade level, or a bonus already taken (its wait ends a day from now).
        static Action<World> Upgraded(int level) => w =>
        {
            foreach (var booster in new[] { "Magnet", "Acceleration", "Invisibility", "Hack", "Stun" })
            {
                Set(w, booster + "Up", level);
            }
        };

        static void BonusesTaken(World w)
        {
            var later = (w.Services.Clock.UtcNowTicks + TimeSpan.TicksPerDay).ToString(System.Globalization.CultureInfo.InvariantCulture);
            w.Prefs.SetString("BonusTimeMoney", later);
            w.Prefs.SetString("BonusTimeBooster", later);
        }

        static void AllOwned(World w)
        {
            var characters = GameCatalog.Shipped.Characters;
            foreach (var character in characters)
            {
                Set(w, character.Name, 1);
            }

            w.Prefs.SetString("ListSkin", string.Concat(characters.Select(static c => c.Name)));
            Set(w, "Skin", characters.Count - 1);
        }

        // A refused press shows a line under its button: "Not enough coins", or that the count is full.
        static Action<HeadlessHost> Refused(string page, bool full) => h =>
        {
            Presses("Shop", page)(h);
            foreach (var buy in h.World.FindComponents<Buy>())
            {
                if (buy.GameObject.ActiveInHierarchy && (full ? buy.Full : buy.Refusal) is { } line)
                {
                    line.SetActive(true);
                }
            }

            if (full)
            {
                foreach (var text in h.World.FindComponents<Text>(includeInactive: true))
                {
                    if (text.GameObject.Name == "CountFull" && text.Transform.Parent?.GameObject.ActiveInHierarchy == true)
                    {
                        text.GameObject.SetActive(true);
                    }
                }
            }
        };

        static GameServices WithAds(GameServices s) => s.WithAds(new SimulatedAdProvider(), null, repeatable: true);

        // A player's folder as the page lists it: a level made in the editor and a file it refused.
        static GameServices WithOwnLevels(GameServices s, bool none = false) => new(s.Levels, s.Texts)
        {
            English = s.English,
            Russian = s.Russian,
            PlayerLevelsFolder = "/home/player/.local/share/chalkline/levels",
            PlayerLevels = none ? [] :
            [
                new PlayerLevelEntry("my-first-escape.json", s.Levels.Definition(0), null),
                new PlayerLevelEntry("broken.json", null, "broken.json: prisoners.positions: must hold one to three points"),
            ],
        };

        static GameServices WithLinks(GameServices s) =>
            s.With(new GameSettings(null, new LinkSettings("https://example.org/rate", null, null, null) { MoreGames = "https://example.org/more" }));

        // Menu, map, piggy bank and the end panel.
        yield return new Check("menu", "Menu");
        yield return new Check("map", "Menu", Presses("LevelMenu"), w => Set(w, "LastLevel", 6));
        yield return new Check("map, reset question", "Menu", Presses("LevelMenu", "ResetProgress"));
        yield return new Check("my levels, one playable and one refused", "Menu", Presses("LevelMenu", "MyLevels"), Services: static s => WithOwnLevels(s));
        yield return new Check("my levels, none yet", "Menu", Presses("LevelMenu", "MyLevels"), Services: s => WithOwnLevels(s, none: true));
        yield return new Check("difficulty panel", "Menu", Presses("LevelMenu", "Cell1"));
        foreach (var coins in new[] { 0, 150, 350, 600 })
        {
            yield return new Check($"piggy bank holding {coins}", "Menu", Presses("PiggyBank"), w => w.Prefs.SetFloat("ThriftBox", coins));
        }

        yield return new Check("end panel", "Menu", Presses("PlayGame"), w => Set(w, "Level", 50));
        yield return new Check("end panel with links", "Menu", Presses("PlayGame"), w => Set(w, "Level", 50), WithLinks);

        // Settings, folded, unfolded and in each state of a send.
        yield return new Check("settings folded", "Menu", Presses("Settings"));
        yield return new Check("settings unfolded, mail not set up", "Menu", Unfold);
        yield return new Check("sending", "Menu", Send, Services: s => s.WithMail(new AnsweringSender(null)));
        foreach (var result in Enum.GetValues<SendResult>())
        {
            yield return new Check($"send {result}", "Menu", Send, Services: s => s.WithMail(new AnsweringSender(result)));
        }

        // The shop's two pages, each laid out whole (every row of the scroll area), at each upgrade level and state.
        for (var level = 1; level <= 4; level++)
        {
            yield return new Check($"shop boosters, upgrade level {level}", "Menu", Presses("Shop"), Upgraded(level));
        }

        yield return new Check("shop boosters, bonus taken, advertisement ready", "Menu", h => { h.Advance(2f); Presses("Shop")(h); }, BonusesTaken, WithAds);
        yield return new Check("shop boosters, not enough coins", "Menu", Refused("BoosterHeader", full: false));
        yield return new Check("shop boosters, counts full", "Menu", Refused("BoosterHeader", full: true));
        yield return new Check("shop boosters, no coin videos left today", "Menu", h => { h.Advance(2f); Presses("Shop")(h); },
            w => Set(w, "AdCoins", AdCoinsAllowance.DefaultPerDay), WithAds);
        yield return new Check("shop characters", "Menu", Presses("Shop", "SkinHeader"));
        yield return new Check("shop characters, bonus taken, all owned", "Menu", Presses("Shop", "SkinHeader"), w => { BonusesTaken(w); AllOwned(w); });
        yield return new Check("shop characters, not enough coins", "Menu", Refused("SkinHeader", full: false));
        yield return new Check("shop characters, coins full", "Menu", Refused("SkinHeader", full: true));

        // A level: the tutorial, its shop, the booster targeting line, the hint's cards and an advertisement.
        yield return new Check("level 1", "Game");
        yield return new Check("level 1 shop", "Game", Presses("Shop"));
        yield return new Check("level 1 shop characters", "Game", Presses("Shop", "SkinHeader"));
        yield return new Check("level 2, hack waiting for its target", "Game", Presses("Hack"), w => { Set(w, "Level", 1); Set(w, "Hack", 1); });
        yield return new Check("level 2, hint limit", "Game", Presses("Hint"), w => { Set(w, "Level", 1); Set(w, "AdIntB", 1); });
        yield return new Check("level 2, hint question", "Game", h => { h.Advance(2f); Presses("Hint")(h); }, w => Set(w, "Level", 1), WithAds);
        yield return new Check("level 2, advertisement", "Game", h => { h.Advance(2f); Presses("Hint", "HintAskYes")(h); }, w => Set(w, "Level", 1), WithAds);

        // The reward and game-over screens.
        yield return new Check("win", "GameWin", Prepare: w => Set(w, "Level", 1));
        yield return new Check("win, replay panel", "GameWin", Presses("Replay"), w => Set(w, "Level", 1));
        yield return new Check("win, interstitial coming", "GameWin", h => h.World.FindIncludingInactive("AdComing")?.SetActive(true), w => Set(w, "Level", 1));
        yield return new Check("game over", "GameOver");
    }

    private static List<string> Measure(World world, UiFont font, WindowSize size, Tally tally)
    {
        var problems = new List<string>();
        var layout = new TextLayout();
        var playerText = new HashSet<Text>();
        var scale = MathF.Min(size.Width / UiSystem.ReferenceWidth, size.Height / UiSystem.ReferenceHeight);
        foreach (var field in world.FindComponents<InputField>())
        {
            if (field.TextComponent is { } text)
            {
                playerText.Add(text);
                if (text.Value.Length == 0 && field.Placeholder.Length > 0 && text.RectTransform is { } box)
                {
                    tally.Labels++;
                    if (Fit(field.GameObject.Name + " placeholder", field.Placeholder, box.Rect, text.DrawnFontSize, text.Wrap, layout, font) is { } p)
                    {
                        problems.Add(p);
                    }
                }
            }
        }

        var inks = new List<(Text Text, GameObject? Panel, UiRect Ink)>();
        foreach (var text in world.FindComponents<Text>())
        {
            if (!text.IsVisible || playerText.Contains(text) || text.Value.Length == 0 || text.RectTransform is not { } rt)
            {
                continue;
            }

            tally.Labels++;
            // A panel shown larger in a landscape window draws its labels larger in a larger box.
            var rect = rt.Rect;
            var drawn = text.DrawnFontSize;
            if (Fit(text.GameObject.Name, text.Value, rect, drawn, text.Wrap, layout, font) is { } problem)
            {
                problems.Add(problem);
            }

            var pixels = font.CapHeight(drawn) * scale;
            var least = IsDigits(text.Value) ? LeastDigitPixels : LeastTextPixels;
            if (pixels < least)
            {
                problems.Add($"{text.GameObject.Name}: letters {pixels:0.0} px tall, under {least:0} px: \"{Short(text.Value)}\" at size {drawn:0}");
            }

            var panel = PanelOf(text.GameObject);
            var ink = Ink(layout, rect, drawn, text.Alignment);
            inks.Add((text, panel, ink));

            // The text's ink must stay on the panel or button it sits on (a button laid out smaller than its caption).
            // (A foldable block's paragraph and form hang below its button by design.)
            // (A page that fills the window is drawn over all of it, beyond the reference space.)
            if (panel?.GetComponent<RectTransform>() is { } onto && panel.GetComponent<Game.Menus.TextHide>() is null && !Inside(ink, onto.CoverRect))
            {
                var under = onto.CoverRect;
                problems.Add($"{text.GameObject.Name}: runs off {panel.Name}: \"{Short(text.Value)}\" drawn at {ink.X:0},{ink.Y:0} {ink.Width:0}x{ink.Height:0}, {panel.Name} at {under.X:0},{under.Y:0} {under.Width:0}x{under.Height:0}");
            }
        }

        // Labels on one panel must not run into each other.
        for (var i = 0; i < inks.Count; i++)
        {
            for (var j = i + 1; j < inks.Count; j++)
            {
                var (a, panelA, inkA) = inks[i];
                var (b, panelB, inkB) = inks[j];
                if (panelA is not null && ReferenceEquals(panelA, panelB) && Overlap(inkA, inkB))
                {
                    problems.Add($"{a.GameObject.Name} runs into {b.GameObject.Name}: \"{Short(a.Value)}\" and \"{Short(b.Value)}\"");
                }
            }
        }

        return problems;
    }

    /// <summary>The nearest object above a label that draws a picture: the panel or button the label sits on.</summary>
    private static GameObject? PanelOf(GameObject label)
    {
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Chalkline.Engine.UI.Image>() is not null)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Where the text's lines are drawn, as the renderer places them (the layout was just broken for this label).</summary>
    private static UiRect Ink(TextLayout layout, UiRect box, float fontSize, TextAlignment alignment)
    {
        var lines = layout.Lines;
        var height = UiRenderer.BlockHeight(lines.Length, fontSize);
        var top = box.Y + TextLayout.AlignY(alignment, box.Height, height);
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < lines.Length; i++)
        {
            var x = box.X + TextLayout.AlignX(alignment, box.Width, lines[i].Width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lines[i].Width);
        }

        return lines.Length == 0 ? new UiRect(box.X, top, 0, 0) : new UiRect(left, top, right - left, height);
    }

    private static bool Inside(UiRect ink, UiRect box) =>
        ink.X >= box.X - OverlapSlack && ink.Y >= box.Y - OverlapSlack
        && ink.X + ink.Width <= box.X + box.Width + OverlapSlack && ink.Y + ink.Height <= box.Y + box.Height + OverlapSlack;

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > OverlapSlack
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > OverlapSlack;

    /// <summary>A count, a price or a badge: no word of two letters or more in it.</summary>
    internal static bool IsDigits(string text)
    {
        var run = 0;
        foreach (var c in text)
        {
            run = char.IsLetter(c) ? run + 1 : 0;
            if (run >= 2)
            {
                return false;
            }
        }

        return true;
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// Returns null when the text fits. The layout is reused from text to text, so it must be set,
    /// measured and broken into lines, in that order, before LabelFit reads it.
    /// </summary>
    private static string? Fit(string name, string value, UiRect rect, float fontSize, bool wrap, TextLayout layout, UiFont font)
    {
        layout.SetText(value);
        var measure = new FontMeasure(font, fontSize);
        layout.Measure(ref measure);
        layout.BreakLines(rect.Width, wrap);
        return LabelFit.Check(name, value, rect, fontSize, wrap, layout);
    }
}
