/*
 * Guards the names, defaults and types of the stored preferences. Declared collects the fields of
 * PrefKeys by reflection, while the keys that belong to boosters and characters come from
 * GameCatalog. Tests that read or write values first make a new World current, because Get and Set
 * without a Prefs argument work on the current world.
 */
using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Content;

public class PrefKeysTests
{
    /// <summary>
    /// Throws on a public static field of another type, so a new kind of preference needs its own
    /// arm here.
    /// </summary>
    private static List<string> Declared() =>
        typeof(PrefKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(static f => f.GetValue(null) switch
            {
                IntPref p => p.Name,
                FloatPref p => p.Name,
                TextPref p => p.Name,
                var other => throw new InvalidOperationException($"{f.Name} is no preference: {other}"),
            })
            .ToList();

    [Fact]
    public void No_key_is_declared_twice()
    {
        var names = Declared();

        // The fixed count has to change along with the declarations. It also keeps the uniqueness
        // check below from passing on an empty list.
        Assert.Equal(50, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("HackDurations", names);

        // The families named after a booster or a character: none repeats a key declared above.
        var catalog = GameCatalog.Shipped;
        var family = catalog.Boosters.SelectMany(static b => new[] { b.UpgradePrice.Name, b.CharacterDuration.Name })
            .Concat(catalog.Characters.Select(static c => c.Owned.Name))
            .ToList();
        // Two names per booster and one per character: 2 x 5 + 6 = 16.
        Assert.Equal(16, family.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(family.Intersect(names, StringComparer.Ordinal));
        Assert.All(catalog.Boosters, b => Assert.Contains(b.UpgradeLevel.Name, names));
        Assert.All(catalog.Boosters, b => Assert.Contains(b.Durations.Name, names));
        Assert.All(catalog.Boosters, b => Assert.Contains(b.Count.Name, names));
    }

    [Fact]
    public void A_booster_row_keeps_the_names_saved_games_use()
    {
        var hack = GameCatalog.Hack;

        Assert.Equal(
            ["Hack", "HackDurations", "HackUp", "HackUpU", "HackDuration"],
            [hack.Count.Name, hack.Durations.Name, hack.UpgradeLevel.Name, hack.UpgradePrice.Name, hack.CharacterDuration.Name]);
        Assert.Equal([0, 1, 1, 0, 1], [hack.Count.Default, hack.Durations.Default, hack.UpgradeLevel.Default, hack.UpgradePrice.Default, hack.CharacterDuration.Default]);
        Assert.Equal("Krystal", GameCatalog.Krystal.Owned.Name);
        // The same object, not merely an equal name, so name and default are stated once for both.
        Assert.Same(hack.Count, PrefKeys.Hack);
        Assert.Same(hack.UpgradeLevel, PrefKeys.HackUp);
    }

    [Fact]
    public void A_missing_key_reads_as_its_declared_default_and_a_write_is_read_back()
    {
        var world = new World().MakeCurrent();

        Assert.Equal("1", PrefKeys.Complexity.Get());
        Assert.Equal(1, PrefKeys.StunDurations.Get());
        // A fallback passed by the caller wins over the declared default of 1.
        Assert.Equal(0, PrefKeys.StunDurations.Get(0));
        Assert.Equal(0f, PrefKeys.ThriftBox.Get(world.Prefs));
        PrefKeys.Level.Set(world.Prefs, 4);
        PrefKeys.ThriftBox.Set(2.5f);
        PrefKeys.Complexity.Set("3");

        Assert.Equal(4, world.Prefs.GetInt("Level"));
        Assert.Equal(2.5f, world.Prefs.GetFloat("ThriftBox"));
        Assert.Equal("3", PrefKeys.Complexity.Get(world.Prefs));
    }

    [Fact]
    public void A_key_stored_with_another_type_reads_as_the_default()
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetString("Money", "53");

        // The stored text "53" is not converted to a number; the declared default 0 comes back.
        Assert.Equal(0, PrefKeys.Money.Get());
    }
}
