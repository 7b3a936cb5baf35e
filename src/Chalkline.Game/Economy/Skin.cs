using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// The character record: the choice under "Skin" and the chosen character's durations under the
/// "…Duration" keys. Each character operation also brings the boosters' "…Durations" up to date.
/// </summary>
public class Skin : Behaviour
{
    /// <summary>The characters and boosters the record is kept for.</summary>
    public GameCatalog Catalog { get; set; } = GameCatalog.Shipped;

    /// <summary>Every duration key back to its booster's upgrade level, in the record's order.</summary>
    public void Reset()
    {
        foreach (var booster in Catalog.InOrder(GameCatalog.Magnet, GameCatalog.Acceleration, GameCatalog.Invisibility, GameCatalog.Stun, GameCatalog.Hack))
        {
            booster.CharacterDuration.Set(booster.Level());
        }
    }

    public void Tobin() => Choose(GameCatalog.Tobin);

    public void Krystal() => Choose(GameCatalog.Krystal);

    public void Jack() => Choose(GameCatalog.Jack);

    public void Lucy() => Choose(GameCatalog.Lucy);

    public void Chan() => Choose(GameCatalog.Chan);

    public void Johny() => Choose(GameCatalog.Johny);

    /// <summary>Runs the operation of the character of that name; false for a name the catalog does not have.</summary>
    public bool Run(string name)
    {
        if (Catalog.CharacterNamed(name) is not { } character)
        {
            return false;
        }

        Choose(character);
        return true;
    }

    /// <summary>Records the choice: every duration key at its upgrade level, then the character's powers on top.</summary>
    public void Choose(Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        Reset();
        PrefKeys.Skin.Set(character.Index);
        foreach (var power in character.Powers)
        {
            if (Catalog.BoosterNamed(power.Booster) is { } booster)
            {
                booster.CharacterDuration.Set(booster.Level() + power.Seconds);
            }
        }

        BoosterDurations.Recompute(Catalog);
    }
}

/// <summary>On a character's model: when it starts, it confirms its own character's record.</summary>
public class Krystal : Skin
{
    protected override void Start() => Krystal();
}

public sealed class Tobin : Krystal
{
    protected override void Start() => Tobin();
}

public sealed class Jack : Skin
{
    protected override void Start() => Jack();
}

public sealed class Lucy : Skin
{
    protected override void Start() => Lucy();
}

public sealed class Chan : Skin
{
    protected override void Start() => Chan();
}

public sealed class Johny : Skin
{
    protected override void Start() => Johny();
}

/// <summary>The model of a character that has no component of its own: it confirms that character's record.</summary>
public sealed class CharacterModel : Skin
{
    public Character? Character;

    protected override void Start()
    {
        if (Character is not null)
        {
            Choose(Character);
        }
    }
}
