using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// The character record: the choice under "Skin" and the chosen character's durations under the
/// "…Duration" keys. Each character operation also brings the boosters' "…Durations" up to date.
/// </summary>
public class Skin : Behaviour
{
    public const int TobinIndex = 0;
    public const int KrystalIndex = 1;
    public const int JackIndex = 2;
    public const int LucyIndex = 3;
    public const int ChanIndex = 4;
    public const int JohnyIndex = 5;

    /// <summary>The six characters in "Skin" order: card names, owned-flag keys and "ListSkin" entries.</summary>
    public static readonly string[] Names = [.. PrefKeys.CharacterNames];

    private static readonly string[] ResetOrder = ["Magnet", "Acceleration", "Invisibility", "Stun", "Hack"];

    /// <summary>A "Skin" value outside 0-5 reads as Tobin.</summary>
    public static int Index(int skin) => skin >= 0 && skin < Names.Length ? skin : TobinIndex;

    /// <summary>The chosen character, a stray value read as Tobin.</summary>
    public static int Current => Index(PrefKeys.Skin.Get());

    /// <summary>Every duration key back to its booster's upgrade level.</summary>
    public void Reset()
    {
        foreach (var booster in ResetOrder)
        {
            PrefKeys.CharacterDuration(booster).Set(BoosterDurations.Level(booster));
        }
    }

    public void Tobin() => Choose(TobinIndex, ("Magnet", 1));

    public void Krystal() => Choose(KrystalIndex, ("Hack", 2));

    public void Jack() => Choose(JackIndex, ("Stun", 2));

    public void Lucy() => Choose(LucyIndex, ("Invisibility", 1));

    public void Chan() => Choose(ChanIndex, ("Acceleration", 1), ("Invisibility", 1));

    public void Johny() => Choose(JohnyIndex, ("Acceleration", 1));

    /// <summary>Runs the operation named after a character; false for a name that is none of the six.</summary>
    public bool Run(string name)
    {
        switch (name)
        {
            case "Tobin": Tobin(); return true;
            case "Krystal": Krystal(); return true;
            case "Jack": Jack(); return true;
            case "Lucy": Lucy(); return true;
            case "Chan": Chan(); return true;
            case "Johny": Johny(); return true;
            default: return false;
        }
    }

    private void Choose(int skin, params (string Booster, int Bonus)[] bonuses)
    {
        Reset();
        PrefKeys.Skin.Set(skin);
        foreach (var (booster, bonus) in bonuses)
        {
            PrefKeys.CharacterDuration(booster).Set(BoosterDurations.Level(booster) + bonus);
        }

        BoosterDurations.Recompute();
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
