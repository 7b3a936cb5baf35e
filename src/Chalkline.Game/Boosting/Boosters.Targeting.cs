using System.Collections;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Game.Boosting;

/// <summary>Hack and Stun: armed by their control, carried out on the next touch at the hazard it hits.</summary>
public sealed partial class Boosters
{
    // Whole seconds: a hack adds whole seconds only (Krystal's two), so the laser's own timing stays in steps.
    private int HackDuration(int defaultValue) =>
        (int)BoosterSeconds.InLevel(GameCatalog.Hack, Chosen, PrefKeys.HackDurations.Get(defaultValue));

    public void SetHack()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        Input.ClaimPointer(this);
        waitTarget = false;
        if (!CanSpend(PrefKeys.Hack, ref CountHack))
        {
            return;
        }

        // The hazards a hack can take come out of hiding for the target's ray, each on its own layer,
        // and hide again whatever the touch hit: left out, they would catch the route's rays.
        SetLayer(Laser, GameLayers.Wall);
        SetLayer(Detector, GameLayers.Detector);
        SetLayer(Detector2, GameLayers.Detector2);
        try
        {
            HackAt();
        }
        finally
        {
            SetLayer(Laser, baseLayer);
            SetLayer(Detector, baseLayer);
            SetLayer(Detector2, baseLayer);
        }
    }

    private void HackAt()
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Input.mousePosition);
        var hitAny = World.Physics.Raycast(ray, out hit);
        var part = HackablePartOnRay(ray, hitAny ? hit.Distance : float.PositiveInfinity);
        if (part is not null)
        {
            target = part;
        }
        else if (hitAny && hit.GameObject.CompareTag(GameTags.Obstacle))
        {
            target = hit.GameObject;
        }
        else
        {
            return;
        }

        var h = HackDuration(1);
        switch (target.Layer)
        {
            case GameLayers.Detector:
                var rotation = target.GetComponentInParent<RotationTransition>(true);
                if (rotation is null)
                {
                    return;
                }

                rotation.CurrentStep.Pause();
                break;
            case GameLayers.Detector2:
                var movement = target.GetComponentInParent<MovementTransition>(true);
                if (movement is null)
                {
                    return;
                }

                movement.CurrentStep.Pause();
                break;
            case GameLayers.Wall:
                var laser = target.GetComponent<LevelPlay.Laser>();
                if (laser is null)
                {
                    return;
                }

                laser.lasershok(h);
                break;
        }

        var hacked = target;
        Spend(PrefKeys.Hack, ref CountHack, Hack, dim: false, run => Stop(run, hacked, h, isHack: true), h, () => HackDuration(0));
    }

    /// <summary>
    /// The laser or detector whose drawn parts (beams while on, posts, body, cone) the ray meets
    /// first, no farther than <paramref name="nearest"/>. Those parts stay out of the ordinary rays,
    /// so the route is drawn through them; only this targeting looks at them.
    /// </summary>
    private GameObject? HackablePartOnRay(Ray ray, float nearest)
    {
        GameObject? best = null;
        var parts = new List<Collider>(8);
        foreach (var list in new[] { Laser, Detector, Detector2 })
        {
            foreach (var hazard in list)
            {
                if (!hazard.Exists())
                {
                    continue;
                }

                parts.Clear();
                hazard.GetComponentsInChildren(parts);
                foreach (var c in parts)
                {
                    if (c.IsLive && Geometry.Raycast(ray, c.WorldShape, out var distance) && distance <= nearest)
                    {
                        nearest = distance;
                        best = hazard;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>A stunned guard's eyes are shut: his cone neither shows nor catches until his patrol resumes.</summary>
    public static void SetVision(GameObject guard, bool on)
    {
        ArgumentNullException.ThrowIfNull(guard);
        var cone = guard.GetComponent<WedgeCollider>();
        if (cone is not null)
        {
            cone.Enabled = on;
        }

        var drawn = guard.GetComponent<MeshRenderer>();
        if (drawn is not null)
        {
            drawn.Enabled = on;
        }
    }

    private static void SetLayer(List<GameObject> hazards, int layer)
    {
        foreach (var o in hazards)
        {
            if (!o.IsDestroyed)
            {
                o.Layer = layer;
            }
        }
    }

    public void SetStun()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        Input.ClaimPointer(this);
        bool stunned;
        try
        {
            stunned = !CanSpend(PrefKeys.Stun, ref CountStun) || TryStun();
        }
        finally
        {
            // The guards hide from the route's rays again, whatever the touch hit.
            SetLayer(Policeman, baseLayer);
        }

        if (!stunned)
        {
            // A guard without the parts a stun needs ends the step; the mode stays armed.
            return;
        }

        waitTargetAlive = false;
    }

    /// <summary>False when the hit guard lacks its animator or follower: nothing is spent.</summary>
    private bool TryStun()
    {
        SetLayer(Policeman, GameLayers.Policeman);

        var camera = World.MainCamera;
        if (camera is null || !World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out hit) ||
            hit.GameObject.Layer != GameLayers.Policeman)
        {
            return true;
        }

        var guard = hit.GameObject;
        var animator = guard.GetComponent<Animator>();
        if (animator is null)
        {
            return false;
        }

        target = guard;
        var longer = Chosen.LongerInLevel(GameCatalog.Stun.Name);
        animator.SetBool(longer is not null ? "StunLong" : "Stun", true);
        var guardFollower = guard.GetComponent<WaypointFollower>();
        if (guardFollower is null)
        {
            return false;
        }

        guardFollower.Pause();
        SetVision(guard, false);
        var s = PrefKeys.StunDurations.Get();
        Spend(PrefKeys.Stun, ref CountStun, Stun, dim: false, run => Stop(run, guard, BoosterSeconds.InLevel(GameCatalog.Stun, Chosen, s), isHack: false),
            PrefKeys.StunDurations.Get(0), static () => PrefKeys.StunDurations.Get(0));
        return true;
    }

    /// <summary>The end of one Hack or Stun on its own target, after <paramref name="time"/> seconds.</summary>
    private IEnumerator Stop(Run run, GameObject stopped, float time, bool isHack)
    {
        yield return new WaitForSeconds(time);
        ClearFill(isHack ? Hack : Stun);
        StopCoroutine(run.Fill);
        if (!stopped.Exists())
        {
            yield break;
        }

        var guardFollower = stopped.GetComponent<WaypointFollower>();
        if (guardFollower is not null)
        {
            var animator = stopped.GetComponent<Animator>();
            animator?.SetBool("Stun", false);
            animator?.SetBool("StunLong", false);
            SetVision(stopped, true);
            guardFollower.Resume();
            yield break;
        }

        var rotation = stopped.GetComponentInParent<RotationTransition>(true);
        if (rotation is not null)
        {
            rotation.CurrentStep.Resume();
            yield break;
        }

        stopped.GetComponentInParent<MovementTransition>(true)?.CurrentStep.Resume();
    }
}
