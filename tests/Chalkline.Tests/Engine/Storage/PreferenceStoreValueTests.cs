/*
 * Checks the rules PreferenceStore applies to values in memory: types, defaults, keys, limits, and
 * what counts as a change. The tests use in-memory stores, except for one that needs a path to
 * show that setters do not write to disk. Flush still matters without a file, because it clears
 * the dirty flag and so lets a test look at one change at a time.
 */
using Chalkline.Engine.Storage;

namespace Chalkline.Tests.Engine.Storage;

public class PreferenceStoreValueTests
{
    /// <summary>
    /// The three defaults differ from the stored values and from what a getter returns when no
    /// default is given, so a test can tell which of them it received.
    /// </summary>
    private const int IntDefault = -7;
    private const float FloatDefault = -7.5f;
    private const string TextDefault = "fallback";

    /// <summary>
    /// Nothing is converted between types. With 13.25 stored, GetInt gives -7 and not 13; with the
    /// text "3" stored, GetInt gives -7 and not 3.
    /// </summary>
    [Theory]
    [InlineData(PrefType.Int)]
    [InlineData(PrefType.Float)]
    [InlineData(PrefType.Text)]
    public void A_read_of_another_type_gives_the_default(PrefType stored)
    {
        var store = PreferenceStore.InMemory();
        switch (stored)
        {
            case PrefType.Int:
                store.SetInt("Key", 53);
                break;
            case PrefType.Float:
                store.SetFloat("Key", 13.25f);
                break;
            default:
                store.SetString("Key", "3");
                break;
        }

        Assert.Equal(stored == PrefType.Int ? 53 : IntDefault, store.GetInt("Key", IntDefault));
        Assert.Equal(stored == PrefType.Float ? 13.25f : FloatDefault, store.GetFloat("Key", FloatDefault));
        Assert.Equal(stored == PrefType.Text ? "3" : TextDefault, store.GetString("Key", TextDefault));
        Assert.True(store.TryGetType("Key", out var type));
        Assert.Equal(stored, type);
    }

    [Theory]
    [InlineData("set a new key", true)]
    [InlineData("set the same value again", false)]
    [InlineData("set another value", true)]
    [InlineData("set the same number as text", true)]
    [InlineData("delete a key", true)]
    [InlineData("delete a missing key", false)]
    [InlineData("delete everything", true)]
    public void The_change_count_moves_exactly_when_a_value_changes_or_goes(string change, bool moves)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Coins", 5);
        // Taken after the first SetInt, which moves the count itself. The test compares only for a
        // difference, so how far the count moves is left open.
        var before = store.ChangeCount;

        switch (change)
        {
            case "set a new key":
                store.SetInt("Stars", 1);
                break;
            case "set the same value again":
                store.SetInt("Coins", 5);
                break;
            case "set another value":
                store.SetInt("Coins", 6);
                break;
            // The type is part of the value, so going from the number 5 to the text "5" is a
            // change.
            case "set the same number as text":
                store.SetString("Coins", "5");
                break;
            case "delete a key":
                store.DeleteKey("Coins");
                break;
            case "delete a missing key":
                store.DeleteKey("Stars");
                break;
            case "delete everything":
                store.DeleteAll();
                break;
        }

        Assert.Equal(moves, store.ChangeCount != before);
    }

    [Fact]
    public void A_missing_key_gives_the_given_default_or_zero_and_empty()
    {
        var store = PreferenceStore.InMemory();

        Assert.Equal(IntDefault, store.GetInt("Missing", IntDefault));
        Assert.Equal(FloatDefault, store.GetFloat("Missing", FloatDefault));
        Assert.Equal(TextDefault, store.GetString("Missing", TextDefault));
        // Without a given default the getters fall back to zero or an empty string, so callers
        // need no null check on text.
        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(0f, store.GetFloat("Missing"));
        Assert.Equal(string.Empty, store.GetString("Missing"));
        Assert.False(store.HasKey("Missing"));
        Assert.False(store.TryGetType("Missing", out _));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Complexity", 3);

        store.SetString("Complexity", "3");

        Assert.Equal(IntDefault, store.GetInt("Complexity", IntDefault));
        Assert.Equal("3", store.GetString("Complexity"));
        // A key holds one value whatever its type, so the int is gone and not kept beside the
        // text.
        Assert.Single(store.Keys);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Money", 1);
        store.SetInt("money", 2);

        Assert.Equal(1, store.GetInt("Money"));
        Assert.Equal(2, store.GetInt("money"));
        Assert.False(store.HasKey("MONEY"));
        // Sorted before comparing, so the test does not depend on the order in which Keys lists
        // them. Ordinal order puts "Money" before "money", as M is 77 and m is 109.
        Assert.Equal(new[] { "Money", "money" }, store.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Delete_removes_one_key_and_delete_all_removes_every_key()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("A", 1);
        store.SetFloat("B", 2f);
        store.SetString("C", "3");

        store.DeleteKey("B");
        // Deleting a key that is not there must pass quietly and leave the others alone.
        store.DeleteKey("NotThere");

        Assert.False(store.HasKey("B"));
        Assert.Equal(FloatDefault, store.GetFloat("B", FloatDefault));
        Assert.Equal(new[] { "A", "C" }, store.Keys.Order(StringComparer.Ordinal));

        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("A"));
        Assert.Equal(string.Empty, store.GetString("C"));
    }

    [Fact]
    public void A_write_is_visible_to_the_next_read_without_a_flush()
    {
        using var temp = new TempFolder();
        var store = new PreferenceStore(temp.File("prefs.json"), new Chalkline.Engine.Platform.MemoryLog());

        store.SetInt("Money", 53);
        Assert.Equal(53, store.GetInt("Money"));
        store.SetInt("Money", 54);
        Assert.Equal(54, store.GetInt("Money"));

        // Setters change memory only. Without a Flush the file must not appear, even though the
        // store has a path.
        Assert.False(File.Exists(temp.File("prefs.json")));
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = PreferenceStore.InMemory();
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        // Neither call changes what is stored, so the flag cleared by the Flush above must stay
        // clear.
        store.SetInt("A", 1);
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        store.SetFloat("A", 1f); // same number, different type
        Assert.True(store.IsDirty);
        store.Flush();

        store.SetFloat("A", 1f);
        Assert.False(store.IsDirty);
        // Sets up the next step: -0 has the bits 0x80000000 and 0 has 0x00000000, so a plain ==
        // would call them equal and lose the change of sign.
        store.SetFloat("A", -0f);
        store.Flush();
        store.SetFloat("A", 0f); // equal as numbers, but the file would change
        Assert.True(store.IsDirty);
        store.Flush();

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Flush();
        // The store is already empty, so clearing it again changes nothing and must not cause a
        // save.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var store = PreferenceStore.InMemory();

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("Key", null!));
        // The limit is 1,048,576 characters and is inclusive: one more is refused here, and
        // exactly that many are accepted below.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetString("Key", new string('x', (1024 * 1024) + 1)));
        // A refused call must leave no trace, not even a key without a value.
        Assert.Empty(store.Keys);

        store.SetString("Key", new string('x', 1024 * 1024));
        Assert.Equal(1024 * 1024, store.GetString("Key").Length);
    }

    [Fact]
    public void Reads_and_writes_of_existing_keys_do_not_allocate()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Money", 1);
        store.SetFloat("ThriftBox", 1f);
        store.SetString("Complexity", "3");
        const string missing = "Missing";

        void Exercise(int i)
        {
            store.GetInt("Money");
            store.GetInt(missing, 5);
            store.GetFloat("ThriftBox");
            store.GetFloat(missing);
            store.GetString("Complexity");
            store.GetString(missing, "x");
            store.HasKey(missing);
            store.TryGetType("Money", out _);
            // The loop passes a new i on each call, so these are real changes and not the shortcut
            // for an equal value.
            store.SetInt("Money", i);
            store.SetFloat("ThriftBox", i);
        }

        // The runtime may allocate once while it recompiles hot code; steady state is a round with nothing.
        var fewest = long.MaxValue;
        // The lowest of five rounds counts, so a single round without allocation is enough. An
        // allocation on every call would show in all five and still fail.
        for (var round = 0; round < 5; round++)
        {
            // This counter covers the current thread only, so tests running in parallel on other
            // threads do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1_000; i++)
            {
                Exercise(i);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
