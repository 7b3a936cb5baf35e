using Chalkline.Desktop.Demo;
using Chalkline.Engine;

namespace Chalkline.Desktop.Host;

/// <summary>The scenes the desktop program can open by name.</summary>
public static class DesktopScenes
{
    /// <summary>Opened when no scene is asked for.</summary>
    public const string Default = DemoScene.Name;

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        DemoScene.Register(scenes);
        ProbeScenes.Register(scenes);
    }
}
