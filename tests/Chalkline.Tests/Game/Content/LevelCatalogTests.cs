/*
 * Checks how LevelCatalog.Load turns a folder of numbered JSON files into slots, what it logs on
 * the way, and how GameWorld and GameSetup use the result. The tests load the shipped folder, a
 * TempFolder they fill themselves or a folder that does not exist, and a MemoryLog collects the
 * messages. Slots count from zero while file names and StartLevel count from one, so slot 1 holds
 * level02.json. Broken levels are made by text replacement on the shipped level01.json, so these
 * tests depend on how its fields are spelled.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Content;

public class LevelCatalogTests
{
    [Fact]
    public void The_shipped_levels_are_copied_beside_the_program_numbered_without_gaps_and_all_accepted()
    {
        var log = new MemoryLog();
        var files = GameWorld.ShippedFileCount;

        var catalog = LevelCatalog.Load(GameWorld.ShippedFolder, log);

        // The lower bound catches an empty or half-copied folder, for which the equality checks
        // below could still pass.
        Assert.InRange(files, 10, LevelCatalog.MaxLevels);
        Assert.Equal(files, catalog.Count);
        Assert.All(catalog.Entries, e => Assert.Null(e.Problem));
        Assert.All(catalog.Definitions, Assert.NotNull);
        // The numbers are padded to two digits, so 1 gives level01.json; a gap or another order of
        // the slots fails here.
        Assert.Equal(
            Enumerable.Range(1, files).Select(n => $"level{n:00}.json"),
            catalog.Entries.Select(static e => e.FileName));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_refused_or_missing_file_leaves_its_slot_empty_and_is_logged_with_file_and_field()
    {
        using var folder = new TempFolder();
        var good = File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, "level01.json"));
        File.WriteAllText(folder.File("level01.json"), good);
        // Renaming the key gives the reader a field it does not know. level03.json is then left
        // out on purpose, to make a hole below level04.json.
        File.WriteAllText(folder.File("level02.json"), good.Replace("\"title\"", "\"name\"", StringComparison.Ordinal));
        File.WriteAllText(folder.File("level04.json"), good);
        File.WriteAllText(folder.File("notes.json"), "not a level");
        var log = new MemoryLog();

        var catalog = LevelCatalog.Load(folder.Path, log);

        // The count follows the highest number, 4, not the three level files present, and
        // notes.json takes no slot.
        Assert.Equal(4, catalog.Count);
        Assert.NotNull(catalog.Definition(0));
        Assert.Null(catalog.Definition(1));
        Assert.Null(catalog.Definition(2));
        Assert.NotNull(catalog.Definition(3));
        Assert.StartsWith("level02.json: name: unknown field", catalog.Problem(1), StringComparison.Ordinal);
        Assert.Equal("level03.json: (file): missing", catalog.Problem(2));
        Assert.Null(catalog.Problem(3));
        // Index 4 is one past the last slot: Problem answers with a text naming level05.json
        // instead of throwing.
        Assert.Contains("level05.json", catalog.Problem(4), StringComparison.Ordinal);
        Assert.True(log.Contains("level refused: level02.json: name: unknown field"));
        Assert.True(log.Contains("level refused: level03.json: (file): missing"));
    }

    [Theory]
    [InlineData("level9.json", "a level file is named with two digits and a lower-case .json: level09.json")]
    [InlineData("level009.json", "a level file is named with two digits and a lower-case .json: level09.json")]
    [InlineData("level09.JSON", "a level file is named with two digits and a lower-case .json: level09.json")]
    [InlineData("Level09.json", "a level file is named with two digits and a lower-case .json: level09.json")]
    [InlineData("level00.json", "level numbers go from 01 to 50 (level50.json)")]
    [InlineData("level51.json", "level numbers go from 01 to 50 (level50.json)")]
    [InlineData("level01.json.bak", "not a level file (levels are named level01.json to level50.json)")]
    [InlineData("notes.txt", "not a level file (levels are named level01.json to level50.json)")]
    public void A_file_of_the_level_folder_that_is_not_used_is_logged_with_why(string name, string why)
    {
        using var folder = new TempFolder();
        // A valid first level adds nothing to the log, so the single entry expected below can only
        // be about the extra file.
        File.WriteAllText(folder.File("level01.json"), File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, "level01.json")));
        File.WriteAllText(folder.File(name), "{}");
        var log = new MemoryLog();

        var catalog = LevelCatalog.Load(folder.Path, log);

        Assert.Equal(1, catalog.Count);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"level file not used: {name}: {why}", line.Message);
    }

    [Fact]
    public void Starting_a_refused_level_logs_why_and_goes_back_to_the_menu()
    {
        using var folder = new TempFolder();
        var good = File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, "level01.json"));
        File.WriteAllText(folder.File("level01.json"), good);
        // Replace changes nothing when it finds no match, so level01.json must contain exactly
        // this speed text; otherwise level 2 would be valid and would start.
        File.WriteAllText(folder.File("level02.json"), good.Replace("\"speed\": 2.5", "\"speed\": -2.5", StringComparison.Ordinal));
        var log = new MemoryLog();
        var game = new GameWorld(LevelCatalog.Load(folder.Path, log));

        game.StartLevel(2, 1);
        // No GameManager may exist right after the call; the active scene is checked only once a
        // frame has run.
        Assert.Null(GameManagerOf(game));
        game.Host.Frame();

        Assert.Equal("Menu", game.Host.ActiveScene);
        // This message goes to the log of the game world, not to the local log that was handed to
        // Load.
        Assert.True(game.Log.Contains("level 2 cannot be started: level02.json: prisoners.speed: must be above zero"));
    }

    [Fact]
    public void A_missing_level_folder_gives_an_empty_catalog_and_one_log_line()
    {
        var log = new MemoryLog();

        var catalog = LevelCatalog.Load(Path.Combine(Path.GetTempPath(), "chalkline-no-such-folder"), log);

        Assert.Equal(0, catalog.Count);
        // Slot 0 is already out of range in an empty catalog, and asking for it gives null.
        Assert.Null(catalog.Definition(0));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Registering_reads_the_configured_folders_and_registers_the_four_scenes()
    {
        var world = new Chalkline.Engine.World();

        var services = GameSetup.Register(world, new GameConfig { LevelsFolder = GameWorld.ShippedFolder });

        Assert.Equal(GameWorld.ShippedFileCount, services.Levels.Count);
        Assert.Equal("Play", services.Texts[TextKeys.MenuPlay]);
        foreach (var scene in new[] { "Menu", "Game", "GameWin", "GameOver" })
        {
            Assert.True(world.Scenes.Contains(scene), scene);
        }
    }

    private static GameManager? GameManagerOf(GameWorld game) => game.World.FindComponent<GameManager>();
}
