using Chalkline.Engine;
using Chalkline.Engine.Storage;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// A booster's line in the shop, ending with how long the booster lasts in a level now: its stored
/// duration with the chosen character's powers, from the rule the level's boosters run by. Written
/// again as soon as an upgrade or a character choice changes it, and in the other language after
/// the toggle.
/// </summary>
public sealed class BoosterLine : Behaviour
{
    public BoosterKind? Booster;
    public GameCatalog Catalog = GameCatalog.Shipped;

    private readonly PreferenceWatch watch = new();
    private long shown = long.MinValue;

    protected override void OnEnable() => Refresh();

    // What the line shows comes from the store: a frame in which it did not change looks nothing up.
    protected override void Update()
    {
        if (watch.Changed(World.Prefs))
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (Booster is null || GetComponent<TextKey>() is not { } key)
        {
            return;
        }

        // What the line depends on; the text is rebuilt only when it moves.
        var stamp = ((long)Booster.Durations.Get() << 32) | (uint)PrefKeys.Skin.Get();
        if (stamp == shown)
        {
            return;
        }

        shown = stamp;
        var booster = Booster;
        var catalog = Catalog;
        key.Argument = texts => SecondsText.Say(texts, BoosterSeconds.Now(booster, catalog.Chosen()));
        key.Apply(key.Texts);
    }
}

/// <summary>
/// A character's superpower line, ending with how long the boosters it lengthens would last with
/// that character chosen, at today's upgrade levels; written again after an upgrade.
/// </summary>
public sealed class PowerLine : Behaviour
{
    public Character? Character;
    public GameCatalog Catalog = GameCatalog.Shipped;

    private readonly PreferenceWatch watch = new();
    private long shown = long.MinValue;

    protected override void OnEnable() => Refresh();

    // What the line shows comes from the store: a frame in which it did not change looks nothing up.
    protected override void Update()
    {
        if (watch.Changed(World.Prefs))
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (Character is null || GetComponent<TextKey>() is not { } key)
        {
            return;
        }

        long stamp = 0;
        foreach (var power in Character.Powers)
        {
            stamp = (stamp * 8) + (Catalog.BoosterNamed(power.Booster)?.Level() ?? 0);
        }

        if (stamp == shown)
        {
            return;
        }

        shown = stamp;
        var seconds = new List<float>();
        foreach (var power in Character.Powers)
        {
            if (Catalog.BoosterNamed(power.Booster) is { } booster)
            {
                seconds.Add(BoosterSeconds.With(booster, Character));
            }
        }

        key.Argument = texts => SecondsText.SayAll(texts, seconds);
        key.Apply(key.Texts);
    }
}
