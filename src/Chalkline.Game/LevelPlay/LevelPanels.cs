using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>The level screen's own panels: the top bar, the tutorial and the red alert.</summary>
public static class LevelPanels
{
    // Three lines of the tutorial's sentence at a readable size (the Russian one needs them all).
    private const float TutorialHeight = 160f;

    /// <summary>The level label between the menu and retry buttons; returns the label the controller numbers.</summary>
    public static Text TopBar(World world, Texts texts, Transform canvas, GameManager manager)
    {
        var bar = UiKit.Panel(world, canvas, "TopBar", ScreenLayout.TopBarMargin, ScreenLayout.TopBarTop, ScreenLayout.TopBarWidth, ScreenLayout.TopBarHeight, Palette.PanelDark, 48f);

        // A touch on the bar belongs to the bar, so it never sends a prisoner off.
        bar.BlocksPointer = true;
        const float button = ScreenLayout.TopBarButtonWidth;
        UiKit.IconButton(world, texts, bar.Transform, "Menu", "back", TextKeys.GameMenu, 16, 10, button, 130, Palette.ButtonQuiet, manager.LoadMenu);
        UiKit.IconButton(world, texts, bar.Transform, "Retry", "play", TextKeys.GameRetry, ScreenLayout.TopBarWidth - 16 - button, 10, button, 130, Palette.ButtonWarm,
            manager.RetryLevel);
        return UiKit.Label(world, texts, bar.Transform, "LevelText", TextKeys.GameLevel, button + 30, 0, ScreenLayout.TopBarWidth - (2 * (button + 30)),
            ScreenLayout.TopBarHeight, 76f, Palette.TextLight);
    }

    /// <summary>The first level's line and the hand that draws the hint route; built hidden.</summary>
    public static GameObject Tutorial(World world, Texts texts, Transform canvas, IReadOnlyList<FloorPoint> hint)
    {
        var tutorial = world.CreateObject("Tutorial", canvas);
        tutorial.AddComponent<RectTransform>().Stretch();
        // Just under the top bar, in the strip above the floor: the cell and the exit stay in view.
        var panel = UiKit.Panel(world, tutorial.Transform, "TutorialPanel", 40, ScreenLayout.TutorialTop, UiSystem.ReferenceWidth - 80, TutorialHeight,
            Palette.PanelLight.WithAlpha(0.94f), 34f);
        var text = UiKit.Label(world, texts, panel.Transform, "TutorialText", TextKeys.GameTutorial, 24, 0, UiSystem.ReferenceWidth - 128, TutorialHeight, 44f, Palette.TextDark);
        text.Wrap = true;

        var hand = UiKit.Icon(world, tutorial.Transform, "Hand", "hand", 0, 0, 150, Palette.TextLight);
        var mover = hand.GameObject.AddComponent<TutorialHand>();
        mover.WorldRoute.AddRange(hint.Select(static p => p.At(0.05f)));

        // Shown by the level controller on the first level only.
        tutorial.SetActive(false);
        return tutorial;
    }

    /// <summary>The red flash of a capture, over everything; built hidden.</summary>
    /// <summary>Where the tutorial stands: the line that a route ending outside the exits brings up.</summary>
    public static DeadEndHint DeadEnd(World world, Texts texts, Transform canvas, GameObject? tutorial)
    {
        var panel = UiKit.Panel(world, canvas, "DeadEnd", 40, ScreenLayout.TutorialTop, UiSystem.ReferenceWidth - 80, 108,
            Palette.PanelLight.WithAlpha(0.94f), 34f);
        var text = UiKit.Label(world, texts, panel.Transform, "DeadEndText", TextKeys.GameDeadEnd, 24, 0, UiSystem.ReferenceWidth - 128, 108, 44f, Palette.TextDark);
        text.Wrap = true;
        var hint = world.CreateObject("DeadEndHint").AddComponent<DeadEndHint>();
        hint.Line = panel.GameObject;
        hint.Retry = world.FindIncludingInactive("Retry");
        hint.Tutorial = tutorial;
        panel.GameObject.SetActive(false);
        return hint;
    }

    public static GameObject RedAlert(World world)
    {
        var canvas = UiKit.Canvas(world, "AlertCanvas", 20);
        var alert = UiKit.Fill(world, canvas.Transform, "RedAlert", Palette.Alert);
        alert.GameObject.AddComponent<AlertPulse>().BaseAlpha = Palette.Alert.A;
        alert.GameObject.SetActive(false);
        return alert.GameObject;
    }
}
