namespace Chalkline.Engine;

/// <summary>The 32 named layers. Ray casts skip "Ignore Raycast" unless asked otherwise.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Laser = 8;
    public const int Detector = 9;
    public const int Detector2 = 10;
    public const int Policeman = 11;
    public const int Wall = 12;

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
        names[Laser] = "Laser";
        names[Detector] = "Detector";
        names[Detector2] = "Detector2";
        names[Policeman] = "Policeman";
        names[Wall] = "Wall";
        for (var i = 0; i < Count; i++)
        {
            names[i] ??= "";
        }

        return names;
    }
}
