using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Menus;

/// <summary>The settings' "Reduce motion" toggle: flips the stored choice and lights its row while it is on.</summary>
public sealed class ReduceMotionToggle : Behaviour
{
    // Set in the scene.
    public GameObject? Lit;
    public GameObject? Bright;

    public static bool IsOn => PrefKeys.ReduceMotion.Get() == 1;

    protected override void Start() => Show();

    public void Toggle()
    {
        PrefKeys.ReduceMotion.Set(IsOn ? 0 : 1);
        Show();
    }

    private void Show()
    {
        var on = IsOn;
        Lit?.SetActive(on);
        Bright?.SetActive(on);
    }
}
