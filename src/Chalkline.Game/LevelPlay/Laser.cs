using System.Collections;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// A laser barrier: its beams are on for 1.5 s and off for 1.5 s, for as long as the level runs.
/// A hack switches it off for whole seconds, then the rhythm starts again with the beams on.
/// </summary>
public sealed class Laser : Behaviour
{
    public const float Phase = 1.5f;

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? l;
    public GameObject? l2;
    public GameObject? l3;
    public GameObject? l4;
    public GameObject? l5;
#pragma warning restore IDE1006

    /// <summary>The laser's beams, up to three, that it switches on and off together.</summary>
    public void Bind(GameObject beam, GameObject? second, GameObject? third)
    {
        l = beam;
        l2 = second;
        l3 = third;
    }

    /// <summary>The lasers whose rhythm a hack of this one stops as well.</summary>
    public void Link(GameObject? first, GameObject? second)
    {
        l4 = first;
        l5 = second;
    }

    /// <summary>True while the beams are switched on.</summary>
    public bool BeamsOn { get; private set; }

    /// <summary>True from a hack until its beams come back on (the emitters spark meanwhile).</summary>
    public bool Hacked { get; private set; }

    /// <summary>The beams' hum, set in the level's layout; it sounds while they are on.</summary>
    public AudioSource? Hum;

    protected override void Awake()
    {
        // The beams' volumes catch; they report their contacts here, whether or not the laser has a
        // body. Rays skip the beams, so a tap on a laser reaches the laser itself and a route drawn
        // across it lands on the floor.
        foreach (var beam in new[] { l, l2, l3 })
        {
            if (beam is null)
            {
                continue;
            }

            beam.Layer = Layers.IgnoreRaycast;
            if (beam.GetComponent<LaserBeam>() is null)
            {
                beam.AddComponent<LaserBeam>().Owner = this;
            }
        }
    }

    protected override void Start()
    {
        SwitchBeams(true);
        StartCoroutine(StartOF());
    }

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public void lasershok(int duration)
#pragma warning restore IDE1006
    {
        StopAllCoroutines();
        Hacked = true;
        SwitchBeams(false);
        foreach (var linked in new[] { l, l4, l5 })
        {
            linked?.GetComponent<Laser>()?.StopAllCoroutines();
        }

        StartCoroutine(StartON2(duration));
    }

    // One wait object serves every phase: it only carries its length.
    private static readonly WaitForSeconds PhaseWait = new(Phase);

    /// <summary>
    /// The rhythm from an "on" moment: 1.5 s later off, 1.5 s after that on again, and so on. Each
    /// phase hands over to the next within this one routine, so the cycle makes no garbage.
    /// </summary>
    public IEnumerator StartOF()
    {
        while (true)
        {
            yield return PhaseWait;
            SwitchBeams(false);
            yield return PhaseWait;
            SwitchBeams(true);
        }
    }

    /// <summary>The end of a hack: after <paramref name="dur"/> seconds on, then the rhythm goes on.</summary>
    public IEnumerator StartON2(int dur)
    {
        yield return new WaitForSeconds(dur);
        Hacked = false;
        SwitchBeams(true);
        yield return StartOF();
    }

    private void SwitchBeams(bool on)
    {
        BeamsOn = on;
        Sfx.Keep(Hum, on);
        Switch(l3, on);
        Switch(l, on);
        Switch(l2, on);
    }

    private static void Switch(GameObject? beam, bool on)
    {
        if (beam is null)
        {
            return;
        }

        var mesh = beam.GetComponent<MeshRenderer>();
        if (mesh is not null)
        {
            mesh.Enabled = on;
        }

        var volume = beam.GetComponent<CapsuleCollider>();
        if (volume is not null)
        {
            volume.Enabled = on;
        }
    }

    internal void OnBeamStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Prisoner))
        {
            return;
        }

        // The body is caught, not the coin sphere around it.
        var sensor = other.GameObject.GetComponent<parked>();
        if (sensor is not null && sensor.IsBody(other))
        {
            sensor.CaughtBy(GameObject);
        }
    }
}

/// <summary>Hands a beam's contacts to its laser.</summary>
public sealed class LaserBeam : Behaviour
{
    public Laser? Owner;

    protected override void OnTriggerStay(Collider other)
    {
        if (Owner.Exists() && !other.GameObject.Transform.IsChildOf(Owner.Transform))
        {
            Owner.OnBeamStay(other);
        }
    }
}
