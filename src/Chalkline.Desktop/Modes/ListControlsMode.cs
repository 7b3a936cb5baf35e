using System.Text;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;
using Chalkline.Engine.UI;
using Chalkline.Game;
using Chalkline.Game.Services;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Prints every named control and label of a scene, its hidden panels included, with its text: the
/// names a script presses and reads. Built without a window, on a fresh store, as a new player
/// would first see it.
/// </summary>
public static class ListControlsMode
{
    /// <param name="moreScenes">Scenes a mode adds over the game's (the level editor's, with --edit).</param>
    public static int Run(string scene, string? language, TextWriter output, TextWriter error, Action<World, GameServices>? moreScenes = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var log = new MemoryLog();
        var world = new World(PreferenceStore.InMemory(log), new WorldServices { Log = log, Language = new FixedLanguage(language ?? "en") }).MakeCurrent();
        var services = GameServices.Load(new GameConfig(), log);
        GameSetup.Register(world, services);
        moreScenes?.Invoke(world, services);
        if (!world.Scenes.Contains(scene))
        {
            error.WriteLine($"{GameInfo.Title}: --list-controls: no scene named '{scene}' (scenes: {string.Join(", ", world.Scenes.Names.Order(StringComparer.Ordinal))})");
            return Program.ExitUsage;
        }

        var host = new HeadlessHost(world);
        host.LoadScene(scene);
        host.Frames(3);
        output.WriteLine($"{scene}: named controls and labels, as laid out on a fresh start (hidden: not shown now; locked: takes no press now)");
        foreach (var root in world.Objects.Where(static o => o.Transform.Parent is null).ToList())
        {
            Write(root.Transform, 0, output);
        }

        var pressable = ScriptReach.PressableNames(world);
        output.WriteLine($"pressable now: {(pressable.Count == 0 ? "none" : string.Join(", ", pressable))}");
        return Program.ExitOk;
    }

    // An object is listed when it is a control or a label, or holds one; its children go one step in.
    private static void Write(Transform t, int depth, TextWriter output)
    {
        if (!HoldsUi(t))
        {
            return;
        }

        var line = IsOwnCaption(t.GameObject) ? null : Describe(t.GameObject);
        if (line is not null)
        {
            output.WriteLine(new string(' ', 2 * depth) + line);
        }

        foreach (var child in t.Children)
        {
            Write(child, line is null ? depth : depth + 1, output);
        }
    }

    // A button's caption is read by the button's own name, and its text is on the button's line.
    private static bool IsOwnCaption(GameObject obj) =>
        obj.GetComponent<Text>() is { } text && obj.Transform.Parent?.GameObject is { } parent
        && parent.GetComponent<Button>() is not null && parent.GetComponentInChildren<Text>(includeInactive: true) == text
        && !obj.Components.Any(static c => c is Button or InputField) && obj.Transform.ChildCount == 0;

    private static bool HoldsUi(Transform t) =>
        t.GameObject.Components.Any(static c => c is Button or InputField or Text or Canvas) || t.Children.Any(HoldsUi);

    private static string? Describe(GameObject obj)
    {
        var button = obj.GetComponent<Button>();
        var field = obj.GetComponent<InputField>();
        var text = obj.GetComponent<Text>();
        var kind = button is not null ? "button" : field is not null ? "field" : text is not null ? "label" : obj.GetComponent<Canvas>() is not null ? "canvas" : "panel";
        var sb = new StringBuilder(obj.Name).Append("  ").Append(kind);
        if (!obj.ActiveInHierarchy)
        {
            sb.Append(", hidden");
        }

        if (button is { Interactable: false } || field is { Interactable: false })
        {
            sb.Append(", locked");
        }

        var shown = field is not null ? (field.Text.Length > 0 ? field.Text : field.Placeholder)
            : text?.Value ?? (button is not null ? obj.GetComponentInChildren<Text>(includeInactive: true)?.Value : null);
        if (!string.IsNullOrEmpty(shown))
        {
            sb.Append("  \"").Append(shown.Replace("\n", "\\n", StringComparison.Ordinal)).Append('"');
        }

        // Plain holders (a layout group, an anchor) add depth but no name worth pressing.
        return kind == "panel" && !HasGraphic(obj) ? null : sb.ToString();
    }

    private static bool HasGraphic(GameObject obj) => obj.Components.Any(static c => c is Graphic);
}
