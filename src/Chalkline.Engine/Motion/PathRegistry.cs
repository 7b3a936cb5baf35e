namespace Chalkline.Engine.Motion;

/// <summary>
/// Waypoint paths by name. The first path keeps its name; a later one with a taken name is entered
/// under a new unique name, which its object then bears. Paths of unloaded scenes drop out.
/// </summary>
public sealed class PathRegistry
{
    private readonly Dictionary<string, WaypointPath> paths = new(StringComparer.Ordinal);

    public int Count => paths.Count;

    /// <summary>Enters a path under its object's name, or a fresh unique one; returns the name used.</summary>
    public string Register(WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        DropDestroyed();
        var name = path.GameObject.Name;
        if (paths.TryGetValue(name, out var existing) && existing != path)
        {
            var n = 1;
            string candidate;
            do
            {
                candidate = $"{name} ({n})";
                n++;
            }
            while (paths.ContainsKey(candidate));

            name = candidate;
            path.GameObject.Name = name;
        }

        paths[name] = path;
        return name;
    }

    /// <summary>True while a live path is registered under <paramref name="name"/>.</summary>
    public bool Contains(string name) => Get(name) is not null;

    /// <summary>The live path registered under <paramref name="name"/>, or null.</summary>
    public WaypointPath? Get(string name)
    {
        if (paths.TryGetValue(name, out var path))
        {
            if (path.Exists())
            {
                return path;
            }

            paths.Remove(name);
        }

        return null;
    }

    public void Unregister(WaypointPath path)
    {
        foreach (var (key, value) in paths)
        {
            if (value == path)
            {
                paths.Remove(key);
                return;
            }
        }
    }

    internal void Clear() => paths.Clear();

    private void DropDestroyed()
    {
        List<string>? gone = null;
        foreach (var (key, value) in paths)
        {
            if (!value.Exists())
            {
                (gone ??= new List<string>()).Add(key);
            }
        }

        if (gone is null)
        {
            return;
        }

        foreach (var key in gone)
        {
            paths.Remove(key);
        }
    }
}
