using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

// Opens the store in the given folder and saves an ever-growing counter, printing each value only
// after its save returned. The crash test kills this process at a random point and then checks that
// the file still loads and holds at least the last printed value.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Chalkline.StoreWriter <data folder>");
    return 2;
}

var log = new MemoryLog();
var store = new PreferenceStore(Path.Combine(args[0], "prefs.json"), log);
if (log.Entries.Count > 0)
{
    foreach (var (level, message) in log.Entries)
    {
        Console.Error.WriteLine($"{level}: {message}");
    }
    return 3;
}

// Bulk makes each save take long enough that a kill often lands inside it.
store.SetString("Padding", new string('x', 256 * 1024));

var output = Console.Out;
for (var i = store.GetInt("Counter") + 1; ; i++)
{
    store.SetInt("Counter", i);
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine($"save failed at {i}");
        return 4;
    }
    output.WriteLine(i);
    output.Flush();
}
