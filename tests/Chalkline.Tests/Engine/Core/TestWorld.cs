using Chalkline.Engine;
using Chalkline.Engine.Hosting;

namespace Chalkline.Tests.Engine.Core;

/// <summary>A fresh world with one scene whose builder the test supplies, stepped headless.</summary>
internal static class TestWorld
{
    public static HeadlessHost WithScene(Action<World> build, string sceneName = "Test", float frameTime = 1f / 60f)
    {
        var world = new World();
        world.Scenes.Register(sceneName, build);
        var host = new HeadlessHost(world, frameTime);
        host.LoadScene(sceneName);
        return host;
    }
}
