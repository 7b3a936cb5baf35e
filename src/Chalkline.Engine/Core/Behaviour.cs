using System.Collections;
using Chalkline.Engine.Physics;

namespace Chalkline.Engine;

/// <summary>
/// A component with behaviour: the engine calls its hooks. Creation (<see cref="Awake"/>) runs when
/// its object is first active; <see cref="Start"/> before its first frame; then <see cref="Update"/>
/// every frame and <see cref="FixedUpdate"/> every physics step while the object is shown and the
/// behaviour enabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is shown, and created.</summary>
    public bool IsActiveAndEnabled => enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs a timed routine owned by this component, on game time.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine of this component; other components' routines go on.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // Shortcuts in the style the game's components are written in.
    protected static void Destroy(EngineObject obj) => World.RequireCurrent().Destroy(obj);

    protected static GameObject Instantiate(Prefab template) => World.RequireCurrent().Instantiate(template);

    protected static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.RequireCurrent().Instantiate(template, position, rotation, parent);
}
