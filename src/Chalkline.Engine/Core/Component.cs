using System.Runtime.CompilerServices;

namespace Chalkline.Engine;

/// <summary>A part of a scene object. Components are created through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    // The throw is kept out of the getter so that it is inlined where the frame reads it.
    public GameObject GameObject => owner ?? Unattached();
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public World World => GameObject.World;

    internal void Attach(GameObject obj) => owner = obj;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameObject Unattached() => throw new InvalidOperationException("component is not attached to a scene object");

    public bool CompareTag(string value) => GameObject.CompareTag(value);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs right after the component joined its object, before any behaviour hook.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Runs when the component or its object is destroyed.</summary>
    internal virtual void OnDetached()
    {
    }
}
