/*
 * Checks that WorldFactory can make a world before its game services are loaded, and that building
 * the first scene blocks until they arrive. A TaskCompletionSource takes the place of the load, so
 * the test decides the moment.
 */
using Chalkline.Desktop.Modes;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Desktop.Modes;

public class WorldFactoryTests
{
    [Fact]
    public async Task A_world_is_made_while_the_services_are_still_read_and_its_first_scene_waits_for_them()
    {
        var pending = new TaskCompletionSource<GameServices>(TaskCreationOptions.RunContinuationsAsynchronously);
        var worlds = new WorldFactory(NullLog.Instance, pending.Task, dataDir: null, language: "en", repeatable: true);

        // Made and given its scenes without the services: a window can open meanwhile.
        var creating = Task.Run(worlds.Create);
        // The delay turns a hang into a failed assertion, and the await below rethrows if Create
        // failed.
        Assert.Same(creating, await Task.WhenAny(creating, Task.Delay(TimeSpan.FromSeconds(10))));
        var world = await creating;
        Assert.True(world.Scenes.Contains(SceneNames.Menu));
        Assert.False(pending.Task.IsCompleted);

        var building = Task.Run(() =>
        {
            world.MakeCurrent();
            world.LoadSceneNow(SceneNames.Menu);
        });
        // An early end would mean that the scene did not wait, or that it failed.
        var first = await Task.WhenAny(building, Task.Delay(200));
        Assert.NotSame(building, first);

        var services = GameServices.Load(new GameConfig(), NullLog.Instance);
        pending.SetResult(services);
        await building.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(services, worlds.Game);
    }
}
