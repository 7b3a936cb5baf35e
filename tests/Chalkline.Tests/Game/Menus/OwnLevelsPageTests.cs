/*
 * Plays the "My levels" list from end to end: files in a temporary folder, the list rows, a level,
 * and the win, loss or exit that follows. Menu writes the sample files, loads the folder once and
 * presses its way to the list, so a test that needs another file must write it before calling
 * Menu. Rows Own1, Own2 and so on follow the file names, which is why these begin with a, b, c and
 * d. The level being played is held in the static OwnLevel.Playing, shared by whatever runs on the
 * thread, so Dispose clears it.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The map's "My levels": the player's own level files beside broken ones, played like the others, with stars of their own.</summary>
public sealed class OwnLevelsPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("chalkline-own-");

    public void Dispose()
    {
        // A test that ends inside one of these levels leaves it playing on this thread; the next test starts fresh.
        OwnLevel.Playing = null;
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// Takes the level number counted from one, while FileNameOf takes an index from zero:
    /// Shipped(5) reads the file of index 4.
    /// </summary>
    private string Shipped(int number) => File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, LevelCatalog.FileNameOf(number - 1)));

    private GameWorld Menu()
    {
        // The sample files are shipped levels with one piece of text swapped. Replace does nothing
        // when the text is not found, so a change of width, title or spacing in the shipped file
        // would quietly leave this one valid.
        File.WriteAllText(Path.Combine(folder.FullName, "a-broken.json"), Shipped(5).Replace("\"width\": 10", "\"width\": 0", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder.FullName, "b-patrol.json"), Shipped(3).Replace("\"The patrol\"", "\"My patrol\"", StringComparison.Ordinal));
        // The 198 extra coins join the 3 that level 8 already has, which makes 201, one above the
        // limit of 200.
        var many = string.Join(", ", Enumerable.Repeat("{ \"at\": [0, 0] }", 198));
        File.WriteAllText(Path.Combine(folder.FullName, "c-coins.json"), Shipped(8).Replace("\"coins\": [", $"\"coins\": [{many}, ", StringComparison.Ordinal));
        // A file that is not a level must get no row, which the check for a missing Own4 relies
        // on.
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
        // Press gives false here: a broken file is listed, but its play button cannot be used.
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
        // Level and LastLevel get a value of their own, so that a win which moved or cleared them
        // would show.
        PrefKeys.Level.Set(prefs, 7);
        PrefKeys.LastLevel.Set(prefs, 7);
        var shippedStars = Enumerable.Range(1, 50).Select(n => PrefKeys.Best(n).Get(prefs)).ToArray();
        Assert.True(game.Host.Press("Own2/Play2"));
        game.Host.Frames(2);

        var level = OwnLevel.Playing!.Definition!;
        // DrawRoute returns the moment from which the release times count, so each tap falls at
        // that moment plus its offset, on the route's last point. Play2 was pressed, so the first
        // two releases are used and the win is worth two stars.
        var drawn = game.DrawRoute(level.Solution.Route);
        foreach (var release in level.Solution.Releases.Take(2))
        {
            game.TapAt(drawn + release, level.Solution.Route[^1]);
        }

        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene == "GameWin", 60f));
        game.Host.Frames(2);
        // The result is stored under the file name, not the title, and apart from the shipped
        // levels' Best keys.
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
        // A row also holds children without an image; the null-conditional gives them a null
        // sprite, which the count passes over.
        var stars = game.World.FindActive("Own2")!.Transform.Children.Select(static c => c.GameObject.GetComponent<Chalkline.Engine.UI.Image>()?.Sprite).Count(static s => s == "star");
        Assert.Equal(2, stars);
    }

    [Fact]
    public void A_loss_on_ones_own_level_names_it_and_retry_plays_it_again()
    {
        var game = Menu();
        PrefKeys.Level.Set(game.World.Prefs, 7);
        Assert.True(game.Host.Press("Own2/Play1"));
        game.Host.Frames(2);

        // Out of the cell sideways: through its wall.
        var route = OwnLevel.Playing!.Definition!.Solution.Route;
        var drawn = game.DrawRoute([route[0], new FloorPoint(3.5f, route[0].Z), route[^1]]);
        // One tap is enough for difficulty 1, and the last point of the level's own route still
        // serves as the target.
        game.TapAt(drawn + 0.3, route[^1]);
        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene == "GameOver", 60f));
        game.Host.Frames(2);

        Assert.Equal("My patrol", game.Host.Label("LevelCaption"));
        Assert.True(game.Host.Press("Retry"));
        game.Host.Frames(2);
        Assert.Equal("Game", game.Host.ActiveScene);
        Assert.Equal("My patrol", game.Host.Label("LevelText"));
    }

    [Fact]
    public void A_title_at_the_length_limit_stays_inside_its_box_on_the_list_and_in_the_level()
    {
        // 30 letters, a space and 29 letters make exactly 60, the limit checked below; the space
        // gives a wrapping label a place to break.
        var title = new string('W', 30) + " " + new string('m', 29);
        Assert.Equal(LevelLimits.MaxTitleLength, title.Length);
        File.WriteAllText(Path.Combine(folder.FullName, "d-long.json"), Shipped(3).Replace("\"The patrol\"", $"\"{title}\"", StringComparison.Ordinal));
        var game = Menu();

        // 44 is the size the title is built with. The long title has to shrink below it, while the
        // short one in row 2 keeps it, so shrinking happens only where it is needed.
        AssertInside(game, "Own4/Title", 44f);
        Assert.Equal(44f, Label(game, "Own2/Title").FontSize);

        Assert.True(game.Host.Press("Own4/Play1"));
        game.Host.Frames(2);
        Assert.Equal(title, game.Host.Label("LevelText"));
        AssertInside(game, "LevelText", 76f);
    }

    private static Chalkline.Engine.UI.Text Label(GameWorld game, string path) =>
        game.World.UI.FindShownObject(path)!.GetComponent<Chalkline.Engine.UI.Text>()!;

    // At most two lines of the box's height, each at most its width, by the width a digit takes.
    private static void AssertInside(GameWorld game, string path, float builtSize)
    {
        var label = Label(game, path);
        var box = label.GameObject.GetComponent<Chalkline.Engine.UI.RectTransform>()!.Rect;
        // Strictly below the built size, because a title this long has to have been shrunk.
        Assert.True(label.FontSize < builtSize, $"{path} stays at {label.FontSize}");
        var lines = label.Wrap ? 2 : 1;
        // The text is measured as one long line against the width of all its lines together: at
        // two lines, 60 characters may take up to twice the box's width. The 0.01 absorbs float
        // rounding.
        Assert.True(label.Value.Length * label.FontSize * Chalkline.Game.Ui.NumberFit.DigitAdvance <= (lines * box.Width) + 0.01f, $"{path} is wider than its box");
        Assert.True(lines * label.FontSize * 1.15f <= box.Height + 0.01f, $"{path} is taller than its box");
    }

    /// <summary>
    /// Play3 stores "3" as the difficulty for as long as the own level lasts. Leaving by the menu
    /// button or by quitting must put back what was there before, and a null row means that there
    /// was no key.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData(null, false)]
    [InlineData("2", true)]
    [InlineData(null, true)]
    public void The_maps_levels_go_on_at_their_own_difficulty_after_ones_own_level(string? stored, bool quitInTheLevel)
    {
        var game = Menu();
        var prefs = game.World.Prefs;
        if (stored is not null)
        {
            PrefKeys.Complexity.Set(prefs, stored);
        }

        Assert.True(game.Host.Press("Own2/Play3"));
        game.Host.Frames(2);
        Assert.Equal("3", PrefKeys.Complexity.Get(prefs));
        if (quitInTheLevel)
        {
            // Closing the window mid-level is a way out too.
            game.World.Quit();
        }
        else
        {
            Assert.True(game.Host.Press("TopBar/Menu"));
            game.Host.Frames(3);
            Assert.Equal("Menu", game.Host.ActiveScene);
        }

        // A missing key is mapped to null, so a key left behind with some default value fails the
        // null rows.
        Assert.Equal(stored, prefs.HasKey(PrefKeys.Complexity.Name) ? PrefKeys.Complexity.Get(prefs) : null);
    }
}
