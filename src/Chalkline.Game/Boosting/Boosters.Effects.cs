/*
 * Runs the three boosters that need no target: a speed-up, a pull on coins and a fade of the
 * prisoners. Each Set method first tests its own conditions, then applies its effect and passes
 * Spend an end routine, which Spend starts beside the fill chain. The end routine waits out the
 * booster's seconds, undoes the effect and resets the control's fill and icon. Between those two
 * moments only the magnet needs work, which Update gives it through WorkMagnet.
 */
using System.Collections;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Boosting;

/// <summary>Magnet, Acceleration and Invisibility: they act at the press of their control.</summary>
public sealed partial class Boosters
{
    private Run? magnetRun;

    public void SetAcceleration()
    {
        // Speed and invisibility exclude each other: ChangeTransparent clears isVisible while the
        // fade runs, and SetInvisibility refuses while the follower is off its base speed.
        if (!isVisible || isAcceleration)
        {
            return;
        }

        // Every prisoner's component hears the press; CanSpend lets only the current one through,
        // so this test must come before anything changes.
        if (!CanSpend(PrefKeys.Acceleration, ref CountAcceleration) || follower is null)
        {
            return;
        }

        isAcceleration = true;
        follower.ChangeSpeed(follower.Speed * AccelerationFactor);
        var a = PrefKeys.AccelerationDurations.Get();
        Spend(PrefKeys.Acceleration, ref CountAcceleration, Acceleration, dim: true, run => SpeedOff(run, BoosterSeconds.InLevel(GameCatalog.Acceleration, Chosen, a)), a,
            static () => PrefKeys.AccelerationDurations.Get(0));
    }

    private IEnumerator SpeedOff(Run run, float time)
    {
        yield return new WaitForSeconds(time);
        if (follower is not null && follower.Speed != speed)
        {
            isAcceleration = false;
            // The base speed was recorded in Start after the character's walk factor, so the
            // prisoner returns to that character's own pace.
            follower.ChangeSpeed(speed);
        }

        ChangeColor(Palette.BoosterIconIdle, IconOf(Acceleration));
        // FillChain restarts itself without end and puts each new link in run.Fill, so the link is
        // read here, at the end. Stopping it before the clear keeps a later step from filling the
        // control again.
        StopCoroutine(run.Fill);
        ClearFill(Acceleration);
    }

    public void SetMagnet()
    {
        if (!CanSpend(PrefKeys.Magnet, ref CountMagnet) || follower is null || follower.WaypointCount < 2)
        {
            return;
        }

        // A second press while this prisoner's magnet runs is refused and spends nothing.
        if (magnet.Exists())
        {
            return;
        }

        magnet = World.Instantiate(Magnet ?? MagnetTemplate.Default, Transform.Position, Quaternion.Identity);
        var m = PrefKeys.MagnetDurations.Get();
        magnetRun = Spend(PrefKeys.Magnet, ref CountMagnet, _Magnet, dim: true, run => MagnetOff(run, BoosterSeconds.InLevel(GameCatalog.Magnet, Chosen, m)), m, static () => PrefKeys.MagnetDurations.Get(0));
    }

    public void WorkMagnet()
    {
        if (magnet is null)
        {
            return;
        }

        var here = Transform.Position;
        magnet.Transform.Position = here;
        // At one unit per second, a frame of 0.02 s moves a coin 0.02 units; MoveTowards stops at
        // the prisoner rather than passing him.
        var step = Time.deltaTime * MagnetPull;
        foreach (var coin in moneys)
        {
            // The array is filled once in Start and keeps its entries for coins already picked up
            // and destroyed.
            if (coin.Exists())
            {
                coin.Transform.Position = MathUtil.MoveTowards(coin.Transform.Position, here, step);
            }
        }
    }

    private IEnumerator MagnetOff(Run run, float time)
    {
        yield return new WaitForSeconds(time);
        if (magnet.Exists())
        {
            Destroy(magnet);
        }

        magnet = null;
        StopCoroutine(run.Fill);
        ClearFill(_Magnet);
        ChangeColor(Palette.BoosterIconIdle, IconOf(_Magnet));
    }

    public void SetInvisibility()
    {
        if (follower is null || follower.Speed != speed)
        {
            return;
        }

        if (!CanSpend(PrefKeys.Invisibility, ref CountInvisibility))
        {
            return;
        }

        ChangeTransparent(Shader.TransparentDiffuseName, InvisibleAlpha);
        var lasts = PrefKeys.InvisibilityDurations.Get();
        Spend(PrefKeys.Invisibility, ref CountInvisibility, Invisibility, dim: true, run => InvisibilityOff(run, BoosterSeconds.InLevel(GameCatalog.Invisibility, Chosen, lasts)),
            PrefKeys.InvisibilityDurations.Get(0), static () => PrefKeys.InvisibilityDurations.Get(0));
    }

    /// <summary>
    /// Switches every prisoner not yet arrived to the named shader at alpha <paramref name="a"/>.
    /// Prisoners on unused difficulty slots (hidden) are passed over.
    /// </summary>
    public void ChangeTransparent(string shaderName, float a)
    {
        // An unknown shader name gives null; the materials then keep their shader and only their
        // alpha changes.
        var found = Shader.Find(shaderName);
        foreach (var boy in boys)
        {
            if (boy is null || !boy.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var sensor = boy.GameObject.GetComponent<parked>();
            if (sensor is not null && sensor.isParked)
            {
                continue;
            }

            if (sensor is not null)
            {
                // One method both hides and restores: alpha 0.15 gives false here, alpha 1 gives
                // true.
                sensor.isVisible = a >= 1f;
            }

            var figure = boy.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (figure is not null)
            {
                foreach (var material in figure.Materials)
                {
                    if (found is not null)
                    {
                        material.Shader = found;
                    }

                    if (material.HasProperty(Material.ColorProperty))
                    {
                        material.SetColor(Material.ColorProperty, material.Color.WithAlpha(a));
                    }
                }
            }

            var booster = boy.GameObject.GetComponent<Boosters>();
            if (booster is not null)
            {
                booster.isVisible = a >= 1f;
            }
        }
    }

    private IEnumerator InvisibilityOff(Run run, float time)
    {
        yield return new WaitForSeconds(time);
        // Start recorded this shader from the prisoner's own material; the lit shader stands in
        // when there is none.
        ChangeTransparent(shader?.Name ?? Shader.LitName, 1f);
        ChangeColor(Palette.BoosterIconIdle, IconOf(Invisibility));
        StopCoroutine(run.Fill);
        ClearFill(Invisibility);
    }
}
