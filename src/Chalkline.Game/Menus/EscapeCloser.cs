using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Menus;

/// <summary>Escape closes the topmost open dialog or panel of the screen, one per press.</summary>
public sealed class EscapeCloser : Behaviour
{
    private readonly List<(GameObject Panel, Action Close)> panels = new();
    private Action? otherwise;

    /// <summary>Adds a panel below those added before: Escape closes the first one that is open.</summary>
    public EscapeCloser Then(GameObject? panel, Action? close = null)
    {
        if (panel is not null)
        {
            panels.Add((panel, close ?? (() => panel.SetActive(false))));
        }

        return this;
    }

    /// <summary>What Escape does when none of the panels is open: the screen's own way back.</summary>
    public EscapeCloser Otherwise(Action back)
    {
        otherwise = back ?? throw new ArgumentNullException(nameof(back));
        return this;
    }

    /// <summary>With none of the panels open, Escape presses this control (the screen's "Menu"), if it can be clicked.</summary>
    public EscapeCloser OtherwisePress(Button? control) => control is null ? this : Otherwise(() =>
    {
        if (control.Exists() && World.UI.IsReachable(control))
        {
            control.Press();
        }
    });

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        foreach (var (panel, close) in panels)
        {
            if (panel.Exists() && panel.ActiveInHierarchy)
            {
                close();
                return;
            }
        }

        otherwise?.Invoke();
    }
}
