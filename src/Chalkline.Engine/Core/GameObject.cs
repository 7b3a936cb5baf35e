/*
 * Holds a scene object's identity, its components and its active state, and reports changes to its
 * World. The constructor registers the object, and AddComponent then attaches parts one at a time,
 * telling the world about each. Active state is cached: SetActive changes the object's own flag,
 * and RefreshActiveInHierarchy combines it with the parent's cached state and carries the result
 * down the tree. Destruction also runs through the tree, marking objects and passing their
 * components to the world. The lookups read the component list and transform tree directly,
 * skipping destroyed components.
 */
using System.Runtime.InteropServices;

namespace Chalkline.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>The tag of the camera the scene is seen through, when several are enabled.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// Kept in the order of adding, so a lookup with several matches returns the earliest one
    /// added.
    /// </summary>
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // A new object has no parent and its own flag is on, so the cached state starts true
        // without a refresh.
        ActiveInHierarchy = true;
        world.Register(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Set once the object's behaviours had their creation step (or would have, once active).</summary>
    internal bool Built { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            // Checked before the field is written, so a rejected value leaves the old layer in
            // place.
            if (value is < 0 or >= Layers.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            }

            layer = value;
        }
    }

    internal List<Component> ComponentList => components;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Makes an object in the world's current scene.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var obj = new GameObject(World.RequireCurrent(), name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    public bool CompareTag(string value) => string.Equals(Tag, value, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        // The constructor of T runs before Attach, so code there that reads GameObject, Transform
        // or World throws. Attaching comes before OnAttached, which may need the owner, and the
        // world hears of the component last, once it is listed and set up.
        var component = new T();
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Nothing here can add or remove a component, so the list is read in place.
        foreach (var c in CollectionsMarshal.AsSpan(components))
        {
            // T may be a base class or an interface as well as a concrete component type.
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets GetComponentsInChildren gather
    /// a whole subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in CollectionsMarshal.AsSpan(components))
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth-first over this object and its descendants, in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Skips the whole subtree, since nothing below an inactive object can be active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object first, then its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                // Goes on upwards instead of stopping: an object switched off by its own flag can
                // still have active ancestors.
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // Reads the parent's cached state, so a parent must be refreshed before its children.
        var now = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        // With no change here the descendants keep their state too, so the walk ends. Switching on
        // a child under an inactive parent sets its own flag but sends no notice; that comes when
        // the parent is activated.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the notice and the recursion, because both the world's handler and the
        // children may read it.
        ActiveInHierarchy = now;
        World.OnActiveChanged(this, now);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.RefreshActiveInHierarchy();
        }
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children go first, so the world is told of a descendant's destruction before its
        // ancestor's.
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.MarkDestroyed();
        }

        // Saved before the flag is cleared, so an object that was already inactive sends no second
        // deactivation notice.
        var wasActive = ActiveInHierarchy;
        IsDestroyed = true;
        ActiveInHierarchy = false;
        if (wasActive)
        {
            World.OnActiveChanged(this, false);
        }

        foreach (var c in components)
        {
            World.OnComponentDestroyed(c);
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    // Static finders of the current world, in the style the game's components use.
    public static GameObject? Find(string name) => World.RequireCurrent().FindActive(name);
    public static GameObject? FindWithTag(string tag) => World.RequireCurrent().FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.RequireCurrent().FindAllWithTag(tag);

    public override string ToString() => $"GameObject '{Name}'";
}
