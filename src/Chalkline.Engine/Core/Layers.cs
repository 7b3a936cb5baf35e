namespace Chalkline.Engine;

/// <summary>
/// The 32 layers. The engine names its own (the first eight are kept for it); a game names the
/// rest of its layers at set-up. Ray casts skip "Ignore Raycast" unless asked otherwise.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The first layer a game may name.</summary>
    public const int FirstFree = 8;

    private static readonly string[] Names = BuildNames();

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>Names one of the game's layers (<see cref="FirstFree"/> to 31); naming it again with the same name does nothing.</summary>
    public static void Name(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (layer is < FirstFree or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a game names layers {FirstFree} to {Count - 1}");
        }

        var other = NameToLayer(name);
        if (other >= 0 && other != layer)
        {
            throw new ArgumentException($"layer {other} is already called '{name}'", nameof(name));
        }

        lock (Names)
        {
            if (Names[layer].Length > 0 && Names[layer] != name)
            {
                throw new ArgumentException($"layer {layer} is already called '{Names[layer]}'", nameof(layer));
            }

            Names[layer] = name;
        }
    }

    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        for (var i = 0; i < Count; i++)
        {
            names[i] ??= "";
        }

        return names;
    }
}
