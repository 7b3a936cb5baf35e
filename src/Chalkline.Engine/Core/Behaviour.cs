using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Chalkline.Engine.Physics;

namespace Chalkline.Engine;

/// <summary>
/// A component with behaviour: the engine calls its hooks. Creation (<see cref="Awake"/>) runs when
/// its object is first active; <see cref="Start"/> before its first frame; then <see cref="Update"/>
/// every frame and <see cref="FixedUpdate"/> every physics step while the object is shown and the
/// behaviour enabled.
/// </summary>
/// <remarks>
/// The annotation keeps every subclass's methods in a trimmed or natively compiled build, so the
/// hook lookup below still sees which of them a type declares.
/// </remarks>
[DynamicallyAccessedMembers(HookMembers)]
public abstract class Behaviour : Component
{
    private const DynamicallyAccessedMemberTypes HookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> FrameHooks = new();

    private bool enabled = true;

    protected Behaviour()
    {
        var type = GetType();
        if (!FrameHooks.TryGetValue(type, out var hooks))
        {
            hooks = (HookLookup.Overrides(type, nameof(Update)), HookLookup.Overrides(type, nameof(FixedUpdate)));
            FrameHooks.TryAdd(type, hooks);
        }

        (HasUpdate, HasFixedUpdate) = hooks;
    }

    /// <summary>
    /// Whether the type has an <see cref="Update"/> or <see cref="FixedUpdate"/> of its own: the world
    /// calls only those, since most behaviours leave one or both empty and a level has dozens.
    /// </summary>
    internal bool HasUpdate { get; }

    internal bool HasFixedUpdate { get; }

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
    public bool IsActiveAndEnabled
    {
        // Asked of every hooked behaviour at every step.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }


    // The world calls the hooks through these, so subclasses keep plain protected overrides.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();


    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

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

    /// <summary>
    /// The single-instance rule of a controller, called from its creation: it takes
    /// <paramref name="instance"/> when that holds no live component (the first, or the one after
    /// a scene load); a second one destroys its own object.
    /// </summary>
    protected void ClaimSingleInstance<T>(ref T? instance)
        where T : Behaviour
    {
        if (!instance.Exists())
        {
            instance = (T)this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    // Outside the annotated members, so a trimmed build never has to keep it callable by reflection.
    private static class HookLookup
    {
        internal static bool Overrides([DynamicallyAccessedMembers(HookMembers)] Type type, string hook) =>
            type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }
}
