using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Editing;

/// <summary>
/// The level editor's screen: the level drawn as the level screen draws it (the same template and
/// camera), the toolbar at the top, the palette or the selected piece's properties at the bottom,
/// the problems the validator found, and the margins panel. The controls are named, so a script can
/// press them. "EditorPlay" plays the level being edited in the real level screen; a win or a loss
/// there comes back here.
/// </summary>
public static class EditorScene
{
    public const string Name = SceneNames.Editor;
    public const string PlayName = SceneNames.EditorPlay;

    /// <summary>Names of the toolbar's controls, in their order on the two rows.</summary>
    public static readonly (string Name, string Key)[] TopRow =
    [
        ("Undo", TextKeys.EditorUndo), ("Redo", TextKeys.EditorRedo), ("Copy", TextKeys.EditorCopy),
        ("Paste", TextKeys.EditorPaste), ("Delete", TextKeys.EditorDelete), ("Snap", TextKeys.EditorSnap),
    ];

    public static readonly (string Name, string Key)[] SecondRow =
    [
        ("Save", TextKeys.EditorSave), ("SaveAs", TextKeys.EditorSaveAs), ("Play", TextKeys.EditorPlay),
        ("Difficulty", TextKeys.EditorDifficulty), ("Record", TextKeys.EditorRecord), ("Margins", TextKeys.EditorMargins),
        ("LevelFields", TextKeys.EditorLevel),
    ];

    public const float ToolbarTop = 14f;
    public const float ToolbarRow = 84f;
    public const float StatusTop = 190f;
    public const float BottomTop = ScreenLayout.BoosterBarTop - 14f;

    /// <summary>Registers the editor's scenes and the editor's own endings of a played level.</summary>
    public static void Register(World world, EditorSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Register(world, () => session);
    }

    /// <summary>The same over a session made only when the editor first opens (the game's texts may still be loading).</summary>
    public static void Register(World world, Func<EditorSession> session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        world.Scenes.Register(Name, w => Build(w, session()));
        world.Scenes.Register(PlayName, w => Playtest.Build(w, session()));
        // A level played from the editor ends back in the editor, with what happened on its status line;
        // the level screen's way to the menu leads back to the editor too.
        world.Scenes.Register(SceneNames.GameWin, w => Playtest.End(w, session(), won: true));
        world.Scenes.Register(SceneNames.GameOver, w => Playtest.End(w, session(), won: false));
        world.Scenes.Register(SceneNames.Menu, w => Playtest.End(w, session(), won: null));
    }

    public static void Build(World world, EditorSession session)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(session);
        // The level stands still while it is edited: guards, lasers and detectors wait where the file puts them.
        world.Time.TimeScale = 0f;
        LevelPlay.OwnLevel.Playing = null;
        // All three prisoners stand in the cell, whatever difficulty was played last.
        Content.PrefKeys.Complexity.Set(world.Prefs, "3");
        var level = session.Document.Level;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = GameObject.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Backdrop;
        var fit = cameraObject.AddComponent<FloorCameraFit>();
        fit.FloorWidth = level.FloorWidth;
        fit.FloorDepth = level.FloorDepth;
        fit.Fit();

        var light = world.CreateObject("Directional Light").AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.Ambient = 0.5f;

        var texts = session.TextsFor(world);
        var canvas = UiKit.Canvas(world, "EditorCanvas");
        var controller = world.CreateObject("EditorController").AddComponent<EditorController>();
        controller.Session = session;
        controller.Texts = texts;
        controller.Fit = fit;

        var bar = UiKit.Panel(world, canvas.Transform, "Toolbar", 0, 0, ScreenLayout.Width, StatusTop - 4, Palette.PanelDark, 0f);
        bar.BlocksPointer = true;
        Row(world, texts, bar.Transform, TopRow, ToolbarTop, controller);
        Row(world, texts, bar.Transform, SecondRow, ToolbarTop + ToolbarRow + 6, controller);

        controller.StatusLine = UiKit.Value(world, canvas.Transform, "Status", "", 24, StatusTop, ScreenLayout.Width - 48, 40, 30, Palette.TextMuted, TextAlignment.Left);
        var problems = UiKit.Panel(world, canvas.Transform, "Problems", 16, StatusTop + 42, ScreenLayout.Width - 32, 4 + (EditorController.ProblemLines * 38), Palette.PanelDark, 16f);
        controller.ProblemsPanel = problems.GameObject;
        controller.ProblemLabels = Enumerable.Range(0, EditorController.ProblemLines)
            .Select(i => UiKit.Value(world, problems.Transform, $"Problem{i + 1}", "", 16, 2 + (i * 38), ScreenLayout.Width - 64, 38, 28, Palette.Busted, TextAlignment.Left))
            .ToArray();

        var bottom = UiKit.Panel(world, canvas.Transform, "BottomPanel", 0, BottomTop, ScreenLayout.Width, ScreenLayout.Height - BottomTop, Palette.PanelDark, 0f);
        bottom.BlocksPointer = true;
        controller.Bottom = bottom.Transform;
        controller.Palette = BuildPalette(world, texts, bottom.Transform, controller);
        controller.Properties = UiKit.Area(world, bottom.Transform, "Properties", 0, 0, ScreenLayout.Width, ScreenLayout.Height - BottomTop);

        controller.MarginsPanel = BuildMargins(world, texts, canvas.Transform, controller);
        controller.SaveAsPanel = BuildSaveAs(world, texts, canvas.Transform, controller);
        world.CreateObject("EditorOverlay").AddComponent<EditorOverlay>().Controller = controller;
    }

    private static void Row(World world, Texts texts, Transform parent, (string Name, string Key)[] buttons, float y, EditorController controller)
    {
        const float gap = 8f;
        var width = (ScreenLayout.Width - 32 - (gap * (buttons.Length - 1))) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var name = buttons[i].Name;
            var button = UiKit.Button(world, texts, parent, name, buttons[i].Key, 16 + (i * (width + gap)), y, width, ToolbarRow - 6,
                name is "Play" or "Save" ? Palette.ButtonGo : Palette.ButtonQuiet, () => controller.Command(name), CaptionSize(texts[buttons[i].Key], width));
            controller.ToolButtons[name] = button;
        }
    }

    /// <summary>A caption's font size that keeps a long word (a longer language's) on one line of its button.</summary>
    public static float CaptionSize(string caption, float width)
    {
        ArgumentNullException.ThrowIfNull(caption);
        // About half the font size per letter, with the button's rounded ends kept clear.
        return MathF.Min(32f, (width - 24f) / (0.52f * MathF.Max(1, caption.Length)));
    }

    private static GameObject BuildPalette(World world, Texts texts, Transform parent, EditorController controller)
    {
        var area = UiKit.Area(world, parent, "PiecePalette", 0, 0, ScreenLayout.Width, ScreenLayout.Height - BottomTop);
        UiKit.Label(world, texts, area.Transform, "PaletteHint", TextKeys.EditorPaletteHint, 24, 10, ScreenLayout.Width - 48, 44, 30, Palette.TextMuted, TextAlignment.Left);
        var kinds = LevelPieces.PaletteKinds;
        const int columns = 4;
        const float gap = 10f;
        var width = (ScreenLayout.Width - 32 - (gap * (columns - 1))) / columns;
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var column = i % columns;
            var row = i / columns;
            var button = UiKit.Button(world, texts, area.Transform, "Place" + kind, EditorController.KeyOf(kind), 16 + (column * (width + gap)), 62 + (row * 104), width, 94,
                Palette.ButtonCalm, () => controller.Arm(kind), 34f);
            controller.PaletteButtons[kind] = button;
        }

        return area;
    }

    private static GameObject BuildMargins(World world, Texts texts, Transform parent, EditorController controller)
    {
        var panel = UiKit.Panel(world, parent, "MarginsPanel", 60, 640, ScreenLayout.Width - 120, 520, Palette.HintCard, 36f);
        panel.BlocksPointer = true;
        UiKit.Label(world, texts, panel.Transform, "MarginsTitle", TextKeys.EditorMarginsTitle, 30, 24, ScreenLayout.Width - 180, 60, 46, Palette.TextLight);
        controller.MarginLines = Enumerable.Range(1, MarginsRun.Difficulties)
            .Select(d => UiKit.Value(world, panel.Transform, $"Margins{d}", "", 40, 100 + ((d - 1) * 84), ScreenLayout.Width - 200, 76, 34, Palette.TextLight, TextAlignment.Left))
            .ToArray();
        UiKit.Label(world, texts, panel.Transform, "MarginsBar", TextKeys.EditorMarginsBar, 40, 352, ScreenLayout.Width - 200, 50, 28, Palette.TextMuted, TextAlignment.Left);
        UiKit.Button(world, texts, panel.Transform, "CloseMargins", TextKeys.EditorClose, ((ScreenLayout.Width - 120) / 2) - 160, 414, 320, 84, Palette.ButtonQuiet,
            () => controller.Command("CloseMargins"), 38f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject BuildSaveAs(World world, Texts texts, Transform parent, EditorController controller)
    {
        var panel = UiKit.Panel(world, parent, "SaveAsPanel", 60, 700, ScreenLayout.Width - 120, 330, Palette.HintCard, 36f);
        panel.BlocksPointer = true;
        UiKit.Label(world, texts, panel.Transform, "SaveAsTitle", TextKeys.EditorSaveAsTitle, 30, 20, ScreenLayout.Width - 180, 60, 38, Palette.TextLight);
        controller.SaveName = EditorController.Field(world, panel.Transform, "SaveName", 40, 100, ScreenLayout.Width - 200, 80, 40);
        UiKit.Button(world, texts, panel.Transform, "SaveAsConfirm", TextKeys.EditorSave, 40, 210, 400, 84, Palette.ButtonGo, () => controller.Command("SaveAsConfirm"), 36f);
        UiKit.Button(world, texts, panel.Transform, "SaveAsCancel", TextKeys.EditorClose, ScreenLayout.Width - 560, 210, 400, 84, Palette.ButtonQuiet,
            () => controller.Command("SaveAsCancel"), 36f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
