using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.Storage;
using Chalkline.Engine.UI;

namespace Chalkline.Engine;

/// <summary>
/// Owns a scene's objects, time, input, physics, UI and the preference store, and runs frames in a
/// fixed order: input, scene-start hooks, physics steps (hooks, then contacts), frame hooks, timed
/// routines, the requested scene load, the preference flush. Drawing is the host's, afterwards.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> objects = new(256);
    private readonly List<Behaviour> behaviours = new(256);
    // The behaviours whose type has an Update or a FixedUpdate, in the same order: a level's UI
    // has hundreds of behaviours with neither, and the step need not look at them.
    private readonly List<Behaviour> updaters = new(64);
    private readonly List<Behaviour> fixedUpdaters = new(64);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> awakeQueue = new(64);
    private readonly List<EngineObject> destroyQueue = new(32);
    private readonly List<Camera> cameras = new(2);
    private readonly ConcurrentQueue<(EngineObject? Owner, Action Work)> posted = new();
    private int buildDepth;

    // Hooks of events that first happen in the middle of play (something destroyed, shown, made),
    // made with the type rather than at their first use.
    private static readonly Predicate<GameObject> ObjectGone = static o => o.IsDestroyed;
    private static readonly Predicate<Camera> CameraGone = static c => c.IsDestroyed;
    private static readonly Predicate<Behaviour> BehaviourGone = static b => b.IsDestroyed;
    private static readonly Action<Behaviour> DestroyHook = static x => x.RunOnDestroy();
    private static readonly Action<Behaviour> EnableHook = static x => x.RunOnEnable();
    private static readonly Action<Behaviour> DisableHook = static x => x.RunOnDisable();
    private static readonly Action<Behaviour> AwakeHook = static x => x.RunAwake();

    static World()
    {
    }

    public World(PreferenceStore? prefs = null, WorldServices? services = null)
    {
        Services = services ?? new WorldServices();
        Prefs = prefs ?? PreferenceStore.InMemory(Services.Log);
        Time = new TimeState();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Scenes = new SceneRegistry();
        Paths = new Motion.PathRegistry();
    }

    // Each thread has its own current world, so independent worlds can run side by side (a headless
    // run of many levels). A thread that never made one current (a service's background writer)
    // sees the one made current last, on any thread.
    [ThreadStatic]
    private static World? threadCurrent;
    private static volatile World? lastCurrent;

    /// <summary>The world the static facades forward to on this thread.</summary>
    public static World? Current
    {
        get => threadCurrent ?? lastCurrent;
        private set
        {
            // Every frame makes its world current again: only a change is shared.
            if (threadCurrent != value)
            {
                threadCurrent = value;
                lastCurrent = value;
            }
        }
    }

    public WorldServices Services { get; }
    public PreferenceStore Prefs { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public SceneRegistry Scenes { get; }
    public Motion.PathRegistry Paths { get; }

    /// <summary>Size of the screen in pixels; the host sets it from its window.</summary>
    public Vector2 ScreenSize { get; set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public IReadOnlyList<GameObject> Objects => objects;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    public static World RequireCurrent() =>
        Current ?? throw new InvalidOperationException("no world is current: make one and call MakeCurrent()");

    /// <summary>
    /// Makes this the world the facades use on this thread. A world it replaces there is unloaded:
    /// its objects count as destroyed, so single-instance references into it read as empty, as after
    /// a scene load.
    /// </summary>
    public World MakeCurrent()
    {
        var previous = threadCurrent;
        Current = this;
        if (previous is not null && previous != this)
        {
            previous.Retire();
        }

        return this;
    }

    /// <summary>True once another world replaced this one.</summary>
    public bool IsRetired { get; private set; }

    private void Retire()
    {
        if (IsRetired)
        {
            return;
        }

        IsRetired = true;
        UnloadAll();
    }

    /// <summary>Makes a new scene object in this world.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var cam in cameras)
            {
                if (cam.IsDestroyed || !cam.Enabled || !cam.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (cam.GameObject.CompareTag(GameObject.MainCameraTag))
                {
                    return cam;
                }

                first ??= cam;
            }

            return first;
        }
    }

    // ----- spawning and destroying -----

    /// <summary>Spawns a copy of a template at its own position and rotation, with no parent.</summary>
    public GameObject Instantiate(Prefab template) => Instantiate(template, template.Position, template.Rotation);

    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject root;
        buildDepth++;
        try
        {
            root = new GameObject(this, template.Name);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.Build(root);
        }
        finally
        {
            buildDepth--;
        }

        if (buildDepth == 0)
        {
            AwakenQueued();
        }

        return root;
    }

    /// <summary>Destroys an object (with its children) or a single component. It counts as missing at once
    /// and leaves the world at the end of the frame.</summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case GameObject obj when !obj.IsDestroyed:
                StructureVersion++;
                obj.MarkDestroyed();
                destroyQueue.Add(obj);
                break;
            case Component c when !c.IsDestroyed:
                OnComponentDestroyed(c);
                destroyQueue.Add(c);
                break;
        }
    }

    // ----- finding -----

    // The finders call nothing that adds or removes an object, so they read the list in place.

    public GameObject? FindActive(string name)
    {
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Among every loaded object, hidden ones included.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.ActiveInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.ActiveInHierarchy && o.CompareTag(tag))
            {
                found.Add(o);
            }
        }

        return found.ToArray();
    }

    /// <summary>How many shown objects bear the tag, without making a list of them.</summary>
    public int CountWithTag(string tag)
    {
        var count = 0;
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.ActiveInHierarchy && o.CompareTag(tag))
            {
                count++;
            }
        }

        return count;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            o.GetComponents(found);
        }

        return found;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in CollectionsMarshal.AsSpan(objects))
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    // ----- scenes -----

    /// <summary>
    /// Runs at the end of a frame that asked for a scene, just before the old one is unloaded: a
    /// host may take a last picture of it (the desktop fades it out). Nothing in play may use it.
    /// </summary>
    public Action<World>? SceneLeaving { get; set; }

    /// <summary>Loads a scene now (outside a frame): the host's first scene, or a test's.</summary>
    public void LoadSceneNow(string name)
    {
        if (!Scenes.Contains(name))
        {
            Debug.LogError($"scene '{name}' cannot be loaded: no scene has that name");
            return;
        }

        UnloadAll();
        Scenes.ActiveName = name;
        Scenes.Loads++;
        Time.LevelLoadTime = Time.TotalTime;
        Time.FixedAccumulator = 0;
        buildDepth++;
        try
        {
            Scenes.Builder(name)(this);
        }
        finally
        {
            buildDepth--;
        }

        AwakenQueued();
    }

    private void UnloadAll()
    {
        foreach (var o in objects)
        {
            if (o.Transform.Parent is null && !o.IsDestroyed)
            {
                o.MarkDestroyed();
                destroyQueue.Add(o);
            }
        }

        ProcessDestroyQueue();
        Routines.Clear();
        objects.Clear();
        cameras.Clear();
        behaviours.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        startQueue.Clear();
        awakeQueue.Clear();
        UI.Clear();
        Paths.Clear();
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds. The host fed the input before.</summary>
    public void Step(float deltaTime)
    {
        if (IsRetired)
        {
            throw new InvalidOperationException("this world was replaced by another and can no longer run");
        }

        MakeCurrent();
        {
            var unscaled = Math.Clamp(deltaTime, 0f, TimeState.MaximumDeltaTime);
            var dt = unscaled * Time.TimeScale;
            Time.FrameCount++;
            Time.UnscaledDeltaTime = unscaled;
            Time.UnscaledTime += unscaled;
            Time.TotalTime += dt;
            Time.DeltaTime = dt;
            Time.FrameDeltaTime = dt;

            Input.BeginFrame();
            UI.ProcessPointer(Input);
            Input.SettleClaim();
            RunPosted();

            RunStarts();
            RunFixedSteps(dt);
            RunUpdates();
            Routines.Tick();
            ProcessDestroyQueue();

            var next = Scenes.TakePending();
            if (next is not null)
            {
                SceneLeaving?.Invoke(this);
                LoadSceneNow(next);
            }

            Input.EndFrame();
            Prefs.Flush();
        }
    }

    /// <summary>
    /// Hands work to the frame from any thread (a service's callback, a finished download). It runs
    /// on the frame's thread right after the input step, in the order posted; work posted while the
    /// queue drains waits for the next frame. Work whose owner (by default the component or object
    /// the delegate belongs to) is destroyed by then is dropped.
    /// </summary>
    public void Post(Action work) => Post(work?.Target as EngineObject, work!);

    /// <summary>Hands work to the frame from any thread, dropped if <paramref name="owner"/> is destroyed first.</summary>
    public void Post(EngineObject? owner, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        posted.Enqueue((owner, work));
    }

    private void RunPosted()
    {
        if (posted.IsEmpty)
        {
            return;
        }

        for (var count = posted.Count; count > 0 && posted.TryDequeue(out var item); count--)
        {
            if (item.Owner is not null && item.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                item.Work();
            }
            catch (Exception e)
            {
                // Posted work is a callback from outside: a failure is logged and the frame goes on.
                Debug.LogError($"posted work failed: {e}");
            }
        }
    }

    /// <summary>Asks the host to close: the quit hooks run and the store reaches the disk.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the application-quit hooks and flushes the store. Safe to call twice.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        var previous = threadCurrent;
        Current = this;
        try
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.IsActiveAndEnabled)
                {
                    Guard(b, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
                }
            }

            // The last chance for a save that has been failing: try now rather than after its wait.
            Prefs.FlushNow();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Guard(b, static x => x.RunStart(), "Start");
        }

        startQueue.Clear();
    }

    private void RunFixedSteps(float dt)
    {
        Time.FixedAccumulator += dt;
        var step = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= step - 1e-6)
        {
            Time.FixedAccumulator -= step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            try
            {
                var count = fixedUpdaters.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = fixedUpdaters[i];
                    if (b.Started && b.IsActiveAndEnabled)
                    {
                        Guard(b, static x => x.RunFixedUpdate(), "FixedUpdate");
                    }
                }

                Physics.Step();
            }
            finally
            {
                Time.InFixedStep = false;
                Time.DeltaTime = dt;
            }
        }
    }

    private void RunUpdates()
    {
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                Guard(b, static x => x.RunUpdate(), "Update");
            }
        }
    }

    internal static void Guard(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            // One failing component must not stop the game: log it and go on with the others.
            Debug.LogError($"{hookName} of {b.GetType().Name} on '{b.GameObject.Name}' failed: {e}");
        }
    }

    internal static void Guard<TArg>(Behaviour b, Action<Behaviour, TArg> hook, TArg arg, string hookName)
    {
        try
        {
            hook(b, arg);
        }
        catch (Exception e)
        {
            Debug.LogError($"{hookName} of {b.GetType().Name} on '{b.GameObject.Name}' failed: {e}");
        }
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        var previous = threadCurrent;
        Current = this;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject obj:
                    FinishDestroy(obj);
                    break;
                case Component c:
                    FinishDestroy(c);
                    c.GameObject.RemoveComponent(c);
                    StructureVersion++;
                    break;
            }
        }

        destroyQueue.Clear();
        objects.RemoveAll(ObjectGone);
        cameras.RemoveAll(CameraGone);
        behaviours.RemoveAll(BehaviourGone);
        updaters.RemoveAll(BehaviourGone);
        fixedUpdaters.RemoveAll(BehaviourGone);
        Current = previous ?? this;
    }

    private void FinishDestroy(GameObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            FinishDestroy(children[i].GameObject);
        }

        foreach (var c in obj.ComponentList)
        {
            FinishDestroy(c);
        }

        obj.Transform.Parent?.RemoveChild(obj.Transform);
    }

    private static void FinishDestroy(Component c)
    {
        if (c is Behaviour { Awoken: true } b)
        {
            Guard(b, DestroyHook, "OnDestroy");
        }

        c.OnDetached();
    }

    // ----- lifecycle bookkeeping -----

    internal void Register(GameObject obj) => objects.Add(obj);

    /// <summary>
    /// Changes whenever a component is added or goes, or an object changes parent: what is found
    /// up or down the tree may differ afterwards (a collider's body, say), and not otherwise.
    /// </summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Changes whenever a UI element's anchors, pivot, position, size or scroll change.</summary>
    internal int LayoutVersion { get; set; }

    internal void AddCamera(Camera camera) => cameras.Add(camera);

    // The UI draws in tree order, so moving one of its elements may reorder it.
    internal void OnParentChanged(GameObject obj)
    {
        StructureVersion++;
        if (obj.GetComponent<RectTransform>() is not null)
        {
            UI.Invalidate();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        if (c is not Behaviour b)
        {
            return;
        }

        behaviours.Add(b);
        if (b.HasUpdate)
        {
            updaters.Add(b);
        }

        if (b.HasFixedUpdate)
        {
            fixedUpdaters.Add(b);
        }

        if (!b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (buildDepth > 0)
        {
            awakeQueue.Add(b);
            return;
        }

        Awaken(b);
    }

    private void AwakenQueued()
    {
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var b = awakeQueue[i];
            if (!b.Awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                Awaken(b);
            }
        }

        awakeQueue.Clear();
    }

    private void Awaken(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, AwakeHook, "Awake");
        }

        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        EnableIfReady(b);
    }

    private void EnableIfReady(Behaviour b)
    {
        if (!b.Enabled || b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = true;
        Guard(b, EnableHook, "OnEnable");
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    private static void DisableIfEnabled(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        Guard(b, DisableHook, "OnDisable");
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is not Behaviour b || c.IsDestroyed && active)
            {
                continue;
            }

            if (active)
            {
                if (buildDepth > 0 && !b.Awoken)
                {
                    awakeQueue.Add(b);
                    continue;
                }

                Awaken(b);
            }
            else
            {
                // Hiding an object ends its routines; they do not resume when it is shown again.
                Routines.StopAll(b);
                DisableIfEnabled(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            EnableIfReady(b);
        }
        else
        {
            DisableIfEnabled(b);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        StructureVersion++;
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            DisableIfEnabled(b);
        }
        else if (UiSystem.IsUiPart(c))
        {
            UI.Invalidate();
        }

        c.IsDestroyed = true;
    }
}
