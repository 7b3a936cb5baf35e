using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The map's "My levels": the player's own level files beside broken ones, played like the others, with stars of their own.</summary>
public sealed class OwnLevelsPageTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("chalkline-own-");

    public void Dispose() => folder.Delete(recursive: true);

    private string Shipped(int number) => File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, LevelCatalog.FileNameOf(number - 1)));

    private GameWorld Menu()
    {
        File.WriteAllText(Path.Combine(folder.FullName, "a-broken.json"), Shipped(5).Replace("\"width\": 10", "\"width\": 0", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder.FullName, "b-patrol.json"), Shipped(3).Replace("\"The patrol\"", "\"My patrol\"", StringComparison.Ordinal));
        var many = string.Join(", ", Enumerable.Repeat("{ \"at\": [0, 0] }", 198));
        File.WriteAllText(Path.Combine(folder.FullName, "c-coins.json"), Shipped(8).Replace("\"coins\": [", $"\"coins\": [{many}, ", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder.FullName, "notes.txt"), "not a level");
        var services = new GameServices(GameWorld.ShippedLevels, GameWorld.ShippedTexts)
        {
            English = GameWorld.ShippedTexts,
            Russian = GameWorld.ShippedRussian,
            PlayerLevels = PlayerLevels.Load(folder.FullName, NullLog.Instance),
            PlayerLevelsFolder = folder.FullName,
        };
        var game = new GameWorld(services);
        game.Host.LoadScene("Menu");
        game.Host.Frames(2);
        Assert.True(game.Host.Press("LevelMenu"));
        game.Host.Frame();
        Assert.True(game.Host.Press("MyLevels"));
        game.Host.Frame();
        return game;
    }

    [Fact]
    public void Broken_and_over_limit_files_are_listed_with_their_problem_and_the_good_one_plays()
    {
        var game = Menu();

        Assert.Equal("a-broken.json", game.Host.Label("Own1/Title"));
        Assert.Equal("a-broken.json: floor.width: must be above zero (is 0)", game.Host.Label("Own1/Detail"));
        Assert.False(game.Host.Press("Own1/Play1"));
        Assert.Equal("My patrol", game.Host.Label("Own2/Title"));
        Assert.Equal("c-coins.json: coins: at most 200 (found 201)", game.Host.Label("Own3/Detail"));
        Assert.Null(game.World.FindActive("Own4"));

        Assert.True(game.Host.Press("Own2/Play2"));
        game.Host.Frames(2);
        Assert.Equal("Game", game.Host.ActiveScene);
        Assert.Equal("My patrol", OwnLevel.Playing!.Title);
        Assert.Equal("My patrol", game.Host.Label("LevelText"));
    }

    [Fact]
    public void A_win_on_ones_own_level_records_its_stars_apart_and_leaves_the_maps_progress()
    {
        var game = Menu();
        var prefs = game.World.Prefs;
        PrefKeys.Level.Set(prefs, 7);
        PrefKeys.LastLevel.Set(prefs, 7);
        var shippedStars = Enumerable.Range(1, 50).Select(n => PrefKeys.Best(n).Get(prefs)).ToArray();
        Assert.True(game.Host.Press("Own2/Play2"));
        game.Host.Frames(2);

        var level = OwnLevel.Playing!.Definition!;
        var drawn = game.DrawRoute(level.Solution.Route);
        foreach (var release in level.Solution.Releases.Take(2))
        {
            game.TapAt(drawn + release, level.Solution.Route[^1]);
        }

        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene == "GameWin", 60f));
        game.Host.Frames(2);
        Assert.Equal(2, PrefKeys.OwnBest("b-patrol.json").Get(prefs));
        Assert.Equal((7, 7), (PrefKeys.Level.Get(prefs), PrefKeys.LastLevel.Get(prefs)));
        Assert.Equal(shippedStars, Enumerable.Range(1, 50).Select(n => PrefKeys.Best(n).Get(prefs)));
        Assert.Equal("", PrefKeys.ListComplexity.Get(prefs));

        // Continue goes back to the list, where the level now shows its two stars.
        Assert.True(game.Host.Press("Continue"));
        game.Host.Frames(3);
        Assert.Equal("Menu", game.Host.ActiveScene);
        Assert.Null(OwnLevel.Playing);
        Assert.NotNull(game.World.FindActive("MyLevelsPage"));
        var stars = game.World.FindActive("Own2")!.Transform.Children.Select(static c => c.GameObject.GetComponent<Chalkline.Engine.UI.Image>()?.Sprite).Count(static s => s == "star");
        Assert.Equal(2, stars);
    }
}
