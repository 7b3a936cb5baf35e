using System.Collections;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Game.Boosting;

/// <summary>Hack and Stun: armed by their control, carried out on the next touch at the hazard it hits.</summary>
public sealed partial class Boosters
{
    private int HackDuration(int defaultValue) =>
        PrefKeys.HackDurations.Get(defaultValue) + (Skin == Krystal ? KrystalHackBonus : 0);

    public void SetHack()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        Input.ClaimPointer(this);
        waitTarget = false;
        CountHack = PrefKeys.Hack.Get();
        if (CountHack < 1 || !IsCurrentPrisoner)
        {
            return;
        }

        foreach (var o in Laser)
        {
            o.Layer = Layers.Wall;
        }

        foreach (var o in Detector)
        {
            o.Layer = Layers.Detector;
        }

        foreach (var o in Detector2)
        {
            o.Layer = Layers.Detector2;
        }

        var camera = World.MainCamera;
        if (camera is null || !World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out hit) ||
            !hit.GameObject.CompareTag("Obstacle"))
        {
            return;
        }

        target = hit.GameObject;
        var h = HackDuration(1);
        switch (target.Layer)
        {
            case Layers.Detector:
                var rotation = target.GetComponentInParent<RotationTransition>(true);
                if (rotation is null)
                {
                    return;
                }

                rotation.CurrentStep.Pause();
                break;
            case Layers.Detector2:
                var movement = target.GetComponentInParent<MovementTransition>(true);
                if (movement is null)
                {
                    return;
                }

                movement.CurrentStep.Pause();
                break;
            case Layers.Wall:
                var laser = target.GetComponent<LevelPlay.Laser>();
                if (laser is null)
                {
                    return;
                }

                laser.lasershok(h);
                break;
        }

        CountHack--;
        PrefKeys.Hack.Set(CountHack);
        ShowCountNow(Hack, CountHack);
        var run = new Run();
        var hacked = target;
        run.End = StartCoroutine(Stop(run, hacked, h, isHack: true));
        run.Fill = StartCoroutine(FillChain(run, Hack, h, () => HackDuration(0)));

        foreach (var o in Laser)
        {
            o.Layer = baseLayer;
        }

        foreach (var o in Detector)
        {
            o.Layer = baseLayer;
        }

        foreach (var o in Detector2)
        {
            o.Layer = baseLayer;
        }
    }

    public void SetStun()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        Input.ClaimPointer(this);
        CountStun = PrefKeys.Stun.Get();
        if (CountStun >= 1 && IsCurrentPrisoner && !TryStun())
        {
            // A guard without the parts a stun needs ends the step; the mode stays armed.
            return;
        }

        waitTargetAlive = false;
    }

    /// <summary>False when the hit guard lacks its animator or follower: nothing is spent.</summary>
    private bool TryStun()
    {
        foreach (var o in Policeman)
        {
            if (!o.IsDestroyed)
            {
                o.Layer = Layers.Policeman;
            }
        }

        var camera = World.MainCamera;
        if (camera is null || !World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out hit) ||
            hit.GameObject.Layer != Layers.Policeman)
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
        var jack = Skin == Jack;
        animator.SetBool(jack ? "StunLong" : "Stun", true);
        var guardFollower = guard.GetComponent<WaypointFollower>();
        if (guardFollower is null)
        {
            return false;
        }

        guardFollower.Pause();
        CountStun--;
        PrefKeys.Stun.Set(CountStun);
        ShowCountNow(Stun, CountStun);
        var s = PrefKeys.StunDurations.Get();
        var run = new Run();
        run.End = StartCoroutine(Stop(run, guard, jack ? s * JackStunFactor : s, isHack: false));
        run.Fill = StartCoroutine(FillChain(run, Stun, PrefKeys.StunDurations.Get(0), static () => PrefKeys.StunDurations.Get(0)));
        guard.Layer = baseLayer;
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
