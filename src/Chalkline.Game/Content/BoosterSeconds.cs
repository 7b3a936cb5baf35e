namespace Chalkline.Game.Content;

/// <summary>
/// How long a booster lasts in a level, in one place: the level's boosters run for it and the
/// shop's lines say it. A booster's stored duration ("MagnetDurations" and its siblings) is its
/// upgrade level plus the chosen character's bonus; in the level some characters add seconds or
/// stretch the effect on top of it.
/// </summary>
public static class BoosterSeconds
{
    /// <summary>The stored duration a character's choice writes: the upgrade level plus the character's bonus.</summary>
    public static int Stored(BoosterKind booster, Character character)
    {
        ArgumentNullException.ThrowIfNull(booster);
        ArgumentNullException.ThrowIfNull(character);
        return booster.Level() + character.DurationSeconds(booster.Name);
    }

    /// <summary>The seconds the booster's effect lasts in a level from a stored duration, for a character.</summary>
    public static float InLevel(BoosterKind booster, Character character, int stored)
    {
        ArgumentNullException.ThrowIfNull(booster);
        ArgumentNullException.ThrowIfNull(character);
        var seconds = stored + character.SecondsInLevel(booster.Name);
        return character.LongerInLevel(booster.Name) is { } longer ? seconds * longer.Factor : seconds;
    }

    /// <summary>What the level runs now: the stored duration and the chosen character.</summary>
    public static float Now(BoosterKind booster, Character chosen)
    {
        ArgumentNullException.ThrowIfNull(booster);
        return InLevel(booster, chosen, booster.Durations.Get());
    }

    /// <summary>What the level would run with <paramref name="character"/> chosen, at today's upgrade levels.</summary>
    public static float With(BoosterKind booster, Character character) => InLevel(booster, character, Stored(booster, character));
}
