using Chalkline.Desktop.Host;
using Chalkline.Game.Editing;
using Raylib_cs;

namespace Chalkline.Desktop.Editor;

/// <summary>
/// The editor's keyboard: Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, Ctrl+S save, Ctrl+C copy,
/// Ctrl+V paste, F5 play, G the grid. Each runs the toolbar command of the same name, so a script
/// reaches them by pressing the buttons.
/// </summary>
public static class EditorShortcuts
{
    private static readonly (KeyboardKey Key, bool Control, bool Shift, string Command)[] Keys =
    [
        (KeyboardKey.Z, true, true, "Redo"),
        (KeyboardKey.Z, true, false, "Undo"),
        (KeyboardKey.Y, true, false, "Redo"),
        (KeyboardKey.S, true, false, "Save"),
        (KeyboardKey.C, true, false, "Copy"),
        (KeyboardKey.V, true, false, "Paste"),
        (KeyboardKey.F5, false, false, "Play"),
        (KeyboardKey.G, false, false, "Snap"),
    ];

    public static void BeforeStep(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var world = host.World;
        var controller = world.FindActive("EditorController")?.GetComponent<EditorController>();
        // Typing in a field keeps its letters; the shortcuts wait until it lets go.
        if (controller is null || world.UI.Focused is not null)
        {
            return;
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (key, needsControl, needsShift, command) in Keys)
        {
            if (Raylib.IsKeyPressed(key) && control == needsControl && (!needsControl || shift == needsShift))
            {
                controller.Command(command);
                return;
            }
        }
    }
}
