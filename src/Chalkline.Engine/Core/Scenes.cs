namespace Chalkline.Engine;

/// <summary>Scenes by name, each made by a builder; a load asked for during a frame happens at its end.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    public string ActiveName { get; internal set; } = "";

    /// <summary>Scenes loaded so far (the same name again counts too): a host tells a frame that built one.</summary>
    public int Loads { get; internal set; }
    internal string? Pending { get; private set; }
    public IReadOnlyCollection<string> Names => builders.Keys;

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of this frame; an unknown name is logged and changes nothing.</summary>
    public void RequestLoad(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"scene '{name}' cannot be loaded: no scene has that name");
            return;
        }

        Pending = name;
    }

    internal Action<World> Builder(string name) => builders[name];

    internal string? TakePending()
    {
        var p = Pending;
        Pending = null;
        return p;
    }
}
