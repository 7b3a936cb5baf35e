using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Game.Menus;

/// <summary>A world with one test scene built by the test, and empty "Game" and "Menu" scenes to load.</summary>
internal static class MenuFixture
{
    public static HeadlessHost Start(Action<World> build, Action<World>? prefs = null)
    {
        // A fresh start, as a new game's: a level of the player's own left playing by an earlier test on this thread is gone.
        Chalkline.Game.GameStatics.Reset();
        var world = new World();
        world.Scenes.Register("Test", build);
        world.Scenes.Register("Game", static w => w.CreateObject("GameScreen"));
        world.Scenes.Register("Menu", static w => w.CreateObject("MenuScreen"));
        var host = new HeadlessHost(world);
        prefs?.Invoke(world);
        host.LoadScene("Test");
        return host;
    }

    /// <summary>A button object with an image and a caption child.</summary>
    public static GameObject Button(World world, Transform parent, string name, string caption)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var label = world.CreateObject("Text", obj.Transform);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>().Value = caption;
        return obj;
    }

    /// <summary>A difficulty panel "Complex" with its "Complexity" container of Easy, Medium and Hard.</summary>
    public static GameObject Panel(World world, Transform parent)
    {
        var panel = world.CreateObject("Complex", parent);
        panel.AddComponent<RectTransform>();
        var container = world.CreateObject("Complexity", panel.Transform);
        container.AddComponent<RectTransform>();
        foreach (var name in new[] { "Easy", "Medium", "Hard" })
        {
            Button(world, container.Transform, name, name);
        }

        panel.SetActive(false);
        return panel;
    }
}
