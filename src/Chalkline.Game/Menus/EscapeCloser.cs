using Chalkline.Engine;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Game.Menus;

/// <summary>Escape closes the topmost open dialog or panel of the screen, one per press.</summary>
public sealed class EscapeCloser : Behaviour
{
    private readonly List<(GameObject Panel, Action Close)> panels = new();

    /// <summary>Adds a panel below those added before: Escape closes the first one that is open.</summary>
    public EscapeCloser Then(GameObject? panel, Action? close = null)
    {
        if (panel is not null)
        {
            panels.Add((panel, close ?? (() => panel.SetActive(false))));
        }

        return this;
    }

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
    }
}
