using System.Text;
using Chalkline.Engine.UI;

namespace Chalkline.Engine.Hosting;

/// <summary>
/// What a script may press or read: only what a player could, a control or label that is shown,
/// inside the window and not under a modal panel. When it may not, a sentence says why.
/// </summary>
public static class ScriptReach
{
    /// <summary>The most controls a failed press lists; the rest are counted.</summary>
    public const int MaxListed = 40;

    /// <summary>Null when a player could press the control of this name now; otherwise why not, with the controls that can be pressed.</summary>
    public static string? WhyNotPressable(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        var ui = world.UI;
        var obj = ui.FindShownObject(path);
        string problem;
        if (obj is null)
        {
            problem = $"no shown, pressable control named '{path}'";
        }
        else if (PressTarget(obj) is not { } target)
        {
            problem = $"'{path}' is shown but is not a control";
        }
        else if (!IsInteractable(target))
        {
            problem = $"'{path}' is shown but locked or dimmed: it takes no press now";
        }
        else if (WhyHidden(ui, target) is { } hidden)
        {
            problem = $"'{path}' {hidden}";
        }
        else
        {
            return null;
        }

        return $"{problem}; {DescribePressable(world)}";
    }

    /// <summary>
    /// The text the label of this name shows a player now, or null with <paramref name="problem"/>
    /// saying why none is seen.
    /// </summary>
    public static string? ShownText(World world, string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        var ui = world.UI;
        var label = ui.FindShownObject(path)?.GetComponentInChildren<Text>();
        if (label is null)
        {
            problem = $"no shown label named '{path}'";
            return null;
        }

        problem = !label.IsVisible ? $"the label '{path}' is switched off" : WhyHidden(ui, label) is { } hidden ? $"the label '{path}' {hidden}" : null;
        return problem is null ? label.Value : null;
    }

    /// <summary>"shown and pressable now: PlayGame, Shop, …" in drawing order, or that there are none.</summary>
    public static string DescribePressable(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var names = PressableNames(world);
        if (names.Count == 0)
        {
            return "no control can be pressed now";
        }

        var sb = new StringBuilder("shown and pressable now: ");
        sb.AppendJoin(", ", names.Take(MaxListed));
        if (names.Count > MaxListed)
        {
            sb.Append(", and ").Append(names.Count - MaxListed).Append(" more");
        }

        return sb.ToString();
    }

    /// <summary>The name a script presses each control a player could press now by, in drawing order.</summary>
    public static List<string> PressableNames(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.UI;
        var names = new List<string>();
        var seen = new HashSet<GameObject>();
        foreach (var c in ui.DrawList)
        {
            if (c is not (Button or InputField) || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !IsInteractable(c)
                || WhyHidden(ui, c) is not null || !seen.Add(c.GameObject) || PressPath(ui, c.GameObject) is not { } name)
            {
                continue;
            }

            names.Add(name);
        }

        return names;
    }

    /// <summary>
    /// The shortest name that presses this object: its own, or "Parent/Name" with the nearest
    /// ancestor that tells it from the others of its name; null when neither reaches it.
    /// </summary>
    public static string? PressPath(UiSystem ui, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(obj);
        if (ui.FindShownObject(obj.Name) == obj)
        {
            return obj.Name;
        }

        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var path = t.GameObject.Name + "/" + obj.Name;
            if (ui.FindShownObject(path) == obj)
            {
                return path;
            }
        }

        return null;
    }

    // What a press of this object reaches, as the UI's own press does: its input field, else its first shown button.
    private static Component? PressTarget(GameObject obj) =>
        obj.GetComponent<InputField>() is { IsDestroyed: false } field ? field : obj.GetComponentInChildren<Button>();

    private static bool IsInteractable(Component c) => c switch
    {
        Button b => b.Interactable,
        InputField f => f.Interactable,
        _ => true,
    };

    private static string? WhyHidden(UiSystem ui, Component c)
    {
        // A row scrolled out of view may lie past the window too: the wheel is what brings it in.
        if (ui.IsScrolledOutOfView(c))
        {
            return "is scrolled out of its area's view (a wheel over the area brings it in)";
        }

        if (ui.IsOutsideWindow(c))
        {
            return "lies outside the window";
        }

        return ui.ShadeOver(c) is { } shade ? $"is covered by '{Describe(shade.GameObject)}', which takes every press over it" : null;
    }

    private static string Describe(GameObject shade) =>
        shade.Transform.Parent is { } parent ? parent.GameObject.Name + "/" + shade.Name : shade.Name;
}
