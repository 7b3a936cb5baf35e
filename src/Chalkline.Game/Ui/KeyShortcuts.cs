using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>
/// A screen's keys: each presses one of its controls, as a click would, or runs an action. A key
/// does nothing while its control cannot be clicked (hidden, or under a panel or an advertisement)
/// or while a text field takes the typing.
/// </summary>
public sealed class KeyShortcuts : Behaviour
{
    private readonly List<(Key Key, Button? Control, Action? Action, Button? Guard)> keys = new();

    /// <summary>The key presses the control.</summary>
    public KeyShortcuts Press(Key key, Button? control)
    {
        if (control is not null)
        {
            keys.Add((key, control, null, null));
        }

        return this;
    }

    /// <summary>The key runs the action while <paramref name="guard"/> could be clicked (so nothing covers the screen).</summary>
    public KeyShortcuts Run(Key key, Action action, Button? guard)
    {
        ArgumentNullException.ThrowIfNull(action);
        keys.Add((key, null, action, guard));
        return this;
    }

    protected override void Update()
    {
        var ui = World.UI;
        if (ui.IsTyping)
        {
            return;
        }

        foreach (var key in World.Input.KeysPressed)
        {
            foreach (var entry in keys)
            {
                if (entry.Key != key)
                {
                    continue;
                }

                if (entry.Control is { } control && ui.IsReachable(control))
                {
                    control.Press();
                }
                else if (entry.Action is { } action && (entry.Guard is null || ui.IsReachable(entry.Guard)))
                {
                    action();
                }
            }
        }
    }
}
