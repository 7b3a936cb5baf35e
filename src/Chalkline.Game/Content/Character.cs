using Chalkline.Engine.Rendering;

namespace Chalkline.Game.Content;

/// <summary>How a superpower changes a booster.</summary>
public enum PowerKind
{
    /// <summary>The seconds go into the booster's stored duration, next to its upgrade level.</summary>
    Durations,

    /// <summary>The booster adds the seconds itself each time it runs in a level.</summary>
    AddedInLevel,

    /// <summary>The booster's effect lasts <see cref="Power.Factor"/> times its duration, in its long form (a long stun).</summary>
    LongerInLevel,
}

/// <summary>
/// What a character's superpower does to one booster. <see cref="Seconds"/> is what the character's
/// record adds to the booster's upgrade level; <see cref="Kind"/> says how it reaches a level.
/// </summary>
public sealed record Power(string Booster, int Seconds, PowerKind Kind = PowerKind.Durations, float Factor = 1f);

/// <summary>
/// One playable character: its index under "Skin", its name (card, owned flag, "ListSkin" entry), its
/// price, its look, its superpower and its texts.
/// </summary>
public sealed class Character
{
    public Character(int index, string name, int price, FigureLook look, IReadOnlyList<Power> powers, float walkFactor = 1f, string? textKey = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(powers);
        Index = index;
        Name = name;
        Price = price;
        Look = look;
        Powers = powers;
        WalkFactor = walkFactor;
        var key = textKey ?? "character." + name.ToLowerInvariant();
        NameKey = key + ".name";
        StoryKey = key + ".story";
        PowerKey = key + ".power";
        Owned = new IntPref(name, 0);
    }

    /// <summary>The value under "Skin" that chooses this character.</summary>
    public int Index { get; }

    public string Name { get; }

    public int Price { get; }

    /// <summary>The colours and feature of the character's figure and portrait.</summary>
    public FigureLook Look { get; }

    public IReadOnlyList<Power> Powers { get; }

    /// <summary>How much faster than a prisoner's own speed the character walks, for the whole level.</summary>
    public float WalkFactor { get; }

    public string NameKey { get; }

    public string StoryKey { get; }

    public string PowerKey { get; }

    /// <summary>1 once the character is bought.</summary>
    public IntPref Owned { get; }

    /// <summary>The seconds the character adds to a booster's stored duration.</summary>
    public int DurationSeconds(string booster) => Sum(booster, PowerKind.Durations);

    /// <summary>The seconds a booster adds for the character each time it runs in a level.</summary>
    public int SecondsInLevel(string booster) => Sum(booster, PowerKind.AddedInLevel);

    /// <summary>The power that makes a booster last longer in a level, if the character has one.</summary>
    public Power? LongerInLevel(string booster)
    {
        foreach (var power in Powers)
        {
            if (power.Kind == PowerKind.LongerInLevel && power.Booster == booster)
            {
                return power;
            }
        }

        return null;
    }

    private int Sum(string booster, PowerKind kind)
    {
        var seconds = 0;
        foreach (var power in Powers)
        {
            if (power.Booster == booster && power.Kind == kind)
            {
                seconds += power.Seconds;
            }
        }

        return seconds;
    }

    public override string ToString() => Name;
}
