/*
 * Checks that texts fit their boxes by running real scenes headlessly and measuring what they show
 * with the font loaded in a hidden window. Run takes each entry of Checks once per language,
 * builds a world for it, loads the scene, lets the entry's drive press and type, and passes the
 * world to Measure. Measure picks the texts that count and has Fit lay each one out again.
 * Problems are printed as they are found, and their total decides the exit code.
 */
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;
using Chalkline.Engine.UI;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;
using Raylib_cs;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Lays out every label of every screen and panel with the game's own font, in both languages,
/// with the settings folded and unfolded and the send button in each of its states, and reports
/// each text that does not fit its rectangle. Needs a display for the font (a hidden window).
/// </summary>
public static class FitCheckMode
{
    /// <summary>
    /// Drive acts once the scene has run its first frame; null leaves the scene as it loaded. Mail
    /// is the sender the game's services are given for this check.
    /// </summary>
    private sealed record Check(string Name, string Scene, Action<HeadlessHost>? Drive = null, IFeedbackSender? Mail = null);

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

    /// <summary>
    /// Returns 0 only when every measured text fits; a missing window and a text that does not fit
    /// both give 1.
    /// </summary>
    public static int Run(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when the window is created, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine($"{GameInfo.Title}: no window for the font, so the fit cannot be checked");
            return 1;
        }

        try
        {
            // Declared inside the try so that the font is disposed before the finally block closes
            // the window it was loaded under.
            using var font = UiFont.Load(UiFont.Prepare(null), error.WriteLine);
            var log = new MemoryLog();
            // Loaded once and shared by all checks; the world and its in-memory preferences are
            // new for each, so a level or setting stored by one check does not reach the next.
            var game = GameServices.Load(new GameConfig(), log);
            var problems = 0;
            var labels = 0;
            var states = 0;
            foreach (var language in new[] { "en", "ru" })
            {
                foreach (var check in Checks())
                {
                    var world = new World(PreferenceStore.InMemory(log), new WorldServices { Log = log, Language = new FixedLanguage(language) }).MakeCurrent();
                    GameSetup.Register(world, game.WithMail(check.Mail));
                    var host = new HeadlessHost(world);
                    host.LoadScene(check.Scene);
                    host.Frame();
                    check.Drive?.Invoke(host);
                    host.Frames(3);
                    states++;
                    foreach (var problem in Measure(world, font, ref labels))
                    {
                        problems++;
                        output.WriteLine($"{language} {check.Name}: {problem}");
                    }
                }
            }

            output.WriteLine($"fit: {states} screens, {labels} labels, {problems} not fitting");
            return problems == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static IEnumerable<Check> Checks()
    {
        static void Open(HeadlessHost h)
        {
            h.Press("Settings");
            h.Frame();
        }

        static void Unfold(HeadlessHost h)
        {
            Open(h);
            h.Press("FeedbackFold");
            h.Frame();
        }

        // The 200 passes of 5 ms cap the wait at roughly a second. A sender that never answers
        // uses all of it, once per language. When the loop stops on a waiting outcome, the three
        // frames Run adds afterwards let it be shown.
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

        yield return new Check("menu", "Menu");
        yield return new Check("settings folded", "Menu", Open);
        yield return new Check("settings unfolded, mail not set up", "Menu", Unfold);
        yield return new Check("sending", "Menu", Send, new AnsweringSender(null));
        // A value added to SendResult gets its check here by itself. With three values there would
        // be 4 + 3 + 4 = 11 checks, reported as 22 screens over the two languages.
        foreach (var result in Enum.GetValues<SendResult>())
        {
            yield return new Check($"send {result}", "Menu", Send, new AnsweringSender(result));
        }

        yield return new Check("level 1", "Game");
        yield return new Check("level 1 shop", "Game", static h => h.Press("Shop"));
        yield return new Check("win", "GameWin", static h => PrefKeys.Level.Set(h.World.Prefs, 1));
        yield return new Check("game over", "GameOver");
    }

    private static List<string> Measure(World world, UiFont font, ref int labels)
    {
        var problems = new List<string>();
        var layout = new TextLayout();
        var playerText = new HashSet<Text>();
        foreach (var field in world.FindComponents<InputField>())
        {
            if (field.TextComponent is { } text)
            {
                // Noted even when the field holds typed text, so the second pass skips whatever
                // the player wrote; only a placeholder is measured, in the box its field's text
                // would take.
                playerText.Add(text);
                if (text.Value.Length == 0 && field.Placeholder.Length > 0 && text.RectTransform is { } box)
                {
                    labels++;
                    if (Fit(field.GameObject.Name + " placeholder", field.Placeholder, box.Rect, text.FontSize, text.Wrap, layout, font) is { } p)
                    {
                        problems.Add(p);
                    }
                }
            }
        }

        foreach (var text in world.FindComponents<Text>())
        {
            if (!text.IsVisible || playerText.Contains(text) || text.Value.Length == 0 || text.RectTransform is not { } rt)
            {
                continue;
            }

            labels++;
            if (Fit(text.GameObject.Name, text.Value, rt.Rect, text.FontSize, text.Wrap, layout, font) is { } problem)
            {
                problems.Add(problem);
            }
        }

        return problems;
    }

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
