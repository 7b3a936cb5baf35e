using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// The prisoner's sensor: counts its arrival once it has stayed long enough in finish zones, and
/// ends the level when a hazard's volume, a wall or an active laser beam catches it.
/// </summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
public sealed class parked : Behaviour
#pragma warning restore IDE1006
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public float necessaryTime = 1.0f;
    public float elapsed;
    public bool isParked;
    public Prefab? blast;
    public AudioSource? audioManager;
    public AudioSource? audioManager2;
#pragma warning restore IDE1006

    /// <summary>How long the prisoner must stay in finish zones to count as arrived, and what bursts where it is caught.</summary>
    public void Bind(float secondsToArrive, Prefab? catchBurst)
    {
        necessaryTime = secondsToArrive;
        blast = catchBurst;
    }

    /// <summary>False while the prisoner is made invisible: hazards then let it pass.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool isVisible = true;
#pragma warning restore IDE1006

    /// <summary>
    /// The drawn figure's solid volume. Only it is caught: the prisoner's wider coin sphere must
    /// not let a cone or beam take him before it touches him.
    /// </summary>
    public Collider? Body => body.Exists() ? body : body = FindBody();

    private Collider? body;

    private Collider? FindBody()
    {
        var own = new List<Collider>(2);
        GameObject.GetComponents(own);
        return own.Find(static c => !c.IsTrigger);
    }

    /// <summary>True when <paramref name="own"/> is this prisoner's body (or he has no body to tell by).</summary>
    public bool IsBody(Collider own) => Body is not { } b || own == b;

    /// <summary>True when the hazard's volume reaches the body itself, not only the coin sphere.</summary>
    public bool TouchesBody(Collider hazard) => Body is not { } b || (b.IsLive && Geometry.Overlaps(b.WorldShape, hazard.WorldShape));

    protected override void Start()
    {
        isParked = false;
        if (SoundOn)
        {
            audioManager = World.FindActive("AudioManager")?.GetComponent<AudioSource>();
            audioManager2 = World.FindActive("AudioManager2")?.GetComponent<AudioSource>();
        }
    }

    private static bool SoundOn => PrefKeys.Audio.Get() == 0;

    public void GameOver() => GameOver(LossCause.Caught, null);

    /// <summary>Caught by <paramref name="catcher"/> (a laser's beams report their laser).</summary>
    public void CaughtBy(GameObject catcher) => GameOver(LossCause.Caught, catcher);

    private void GameOver(LossCause cause, GameObject? catcher)
    {
        var manager = GameManager.instance;
        if (!manager.Exists() || manager.isGameEnd)
        {
            return;
        }

        manager.GameOver(cause, catcher, Transform.Position);
        CatchSounds.Play(cause, catcher);
        if (blast is not null)
        {
            Instantiate(blast, Transform.Position, System.Numerics.Quaternion.Identity);
        }

        if (SoundOn && audioManager is not null)
        {
            audioManager.Play();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GameTags.Obstacle) && isVisible && TouchesBody(other))
        {
            GameOver(LossCause.Caught, other.GameObject);
        }

        if (!isParked && other.CompareTag(GameTags.FinishZone))
        {
            elapsed += Time.deltaTime;
            if (elapsed > necessaryTime)
            {
                if (SoundOn && audioManager2 is not null)
                {
                    audioManager2.Play();
                }

                GameManager.instance?.UpdateScore();
                isParked = true;

                // Only the drawing reads it: the figure jumps with its arms up.
                GetComponentInChildren<Animator>()?.SetBool("Cheer", true);
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Wall))
        {
            return;
        }

        var group = Transform.Parent;
        if (group is not null)
        {
            foreach (var child in group.Children)
            {
                var animator = child.GameObject.GetComponentInChildren<Animator>();
                if (animator is not null)
                {
                    animator.Speed = 0f;
                }

                child.GameObject.GetComponent<WaypointFollower>()?.Stop();
            }
        }

        GameOver(LossCause.Wall, collision.GameObject);
    }
}
