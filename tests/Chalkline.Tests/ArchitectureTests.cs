using System.Reflection;
using Chalkline.Engine;
using Chalkline.Game;
using NetArchTest.Rules;

namespace Chalkline.Tests;

/// <summary>
/// The assemblies and the game's folders point one way. A folder may use the engine and any folder
/// of a lower tier, never one of its own tier's other folders nor a higher one.
/// </summary>
public class ArchitectureTests
{
    private const string Game = "Chalkline.Game";

    private static readonly Assembly GameAssembly = typeof(GameSetup).Assembly;
    private static readonly Assembly EngineAssembly = typeof(World).Assembly;

    /// <summary>The tiers of the game, lowest first.</summary>
    private static readonly string[][] Tiers =
    [
        ["Ui"],
        ["Content"],
        ["LevelPlay"],
        ["Boosting"],
        // The subsystems over level play, in one order: the language, then the adapters of the
        // outside services (an advertisement's overlay speaks the scene's language), then the coins
        // and the shop (the shop's rewarded offer uses an adapter), then the services the scenes are
        // handed (the double reward credits the reward screen), then the menus (which open the links
        // and send the mail).
        ["Localisation"],
        ["Platform"],
        ["Economy"],
        ["Services"],
        ["Menus"],
        ["Scenes"],
        [""], // GameSetup and the game's services at the root
        ["Autoplay"],
        ["Editing"], // the level editor, over the whole game and its autoplay
    ];

    public static TheoryData<string> Folders() => new(Tiers.SelectMany(static t => t));

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_uses_no_folder_above_it_nor_a_sibling_of_its_tier(string folder)
    {
        var tier = Array.FindIndex(Tiers, t => t.Contains(folder));
        var forbidden = Tiers.Skip(tier + 1).SelectMany(static t => t)
            .Concat(Tiers[tier].Where(f => f != folder))
            .SelectMany(DependencyNames)
            .ToArray();

        var result = InFolder(folder).ShouldNot().HaveDependencyOnAny(forbidden).GetResult();

        Assert.True(result.IsSuccessful, $"{Label(folder)} uses a folder it must not: {string.Join(", ", result.FailingTypeNames ?? [])}");
    }

    [Theory]
    // The scenes use the boosters' bar, and in the fourth tier each step of the order is a real use:
    // checked the wrong way round the rule must fail, or it checks nothing.
    [InlineData("Scenes", "Boosting", "Scenes.GameScene")]
    [InlineData("Platform", "Localisation", "Platform.AdOverlay")]
    [InlineData("Economy", "Platform", "Economy.ShopPanel")]
    [InlineData("Services", "Economy", "Services.AdsManager")]
    [InlineData("Menus", "Services", "Menus.SettingsPanel")]
    public void The_rule_sees_a_use_across_folders(string user, string used, string type)
    {
        var result = InFolder(user).ShouldNot().HaveDependencyOnAny(DependencyNames(used).ToArray()).GetResult();

        Assert.False(result.IsSuccessful);
        Assert.Contains($"{Game}.{type}", result.FailingTypeNames);
    }

    [Fact]
    public void Every_folder_of_the_game_belongs_to_a_tier()
    {
        var known = Tiers.SelectMany(static t => t).ToHashSet();
        var folders = GameAssembly.GetTypes()
            .Select(static t => t.Namespace ?? "")
            .Where(static n => n.StartsWith(Game, StringComparison.Ordinal))
            .Select(static n => n.Length == Game.Length ? "" : n[(Game.Length + 1)..].Split('.')[0])
            .Distinct();

        Assert.All(folders, f => Assert.Contains(f, known));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game_nor_the_window()
    {
        var result = Types.InAssembly(EngineAssembly).ShouldNot().HaveDependencyOnAny(Game, "Chalkline.Desktop", "Raylib_cs").GetResult();

        Assert.True(result.IsSuccessful, string.Join(", ", result.FailingTypeNames ?? []));
    }

    [Fact]
    public void The_game_runs_without_the_window()
    {
        var result = Types.InAssembly(GameAssembly).ShouldNot().HaveDependencyOnAny("Chalkline.Desktop", "Raylib_cs").GetResult();

        Assert.True(result.IsSuccessful, string.Join(", ", result.FailingTypeNames ?? []));
    }

    private static string Label(string folder) => folder.Length == 0 ? "the root" : folder;

    private static PredicateList InFolder(string folder) => folder.Length == 0
        ? Types.InAssembly(GameAssembly).That().ResideInNamespaceMatching(@"^Chalkline\.Game$")
        : Types.InAssembly(GameAssembly).That().ResideInNamespace($"{Game}.{folder}");

    // A folder is named by its namespace; the root by the full names of its own types, since every
    // other namespace of the game starts with the root's.
    private static IEnumerable<string> DependencyNames(string folder) => folder.Length == 0
        ? GameAssembly.GetTypes().Where(static t => t.Namespace == Game && !t.Name.StartsWith('<')).Select(static t => t.FullName!)
        : [$"{Game}.{folder}"];
}
