using System.Numerics;

namespace Chalkline.Engine;

/// <summary>
/// A template: a builder that makes a fresh object tree each time it is spawned. The position and
/// rotation are the template's own, used when it is spawned without explicit ones.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<GameObject> build, Vector3 position = default, Quaternion? rotation = null)
    {
        Name = name;
        Build = build;
        Position = position;
        Rotation = rotation ?? Quaternion.Identity;
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
}
