using Chalkline.Desktop.Demo;
using Chalkline.Engine;

namespace Chalkline.Desktop.Host;

/// <summary>The scenes the desktop program can open by name.</summary>
public static class DesktopScenes
{
    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        DemoScene.Register(scenes);
        ProbeScenes.Register(scenes);
    }
}
