using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Boosting;

/// <summary>The attraction object of a running Magnet: coins inside its volume drift to it a little faster.</summary>
public sealed class Magnit : Behaviour
{
    public const float Pull = 0.5f;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(GameTags.Coin) && other.GameObject.Exists())
        {
            var t = other.GameObject.Transform;
            t.Position = MathUtil.MoveTowards(t.Position, Transform.Position, Time.deltaTime * Pull);
        }
    }
}

/// <summary>The default attraction object: a faint blue ring with a trigger volume of radius 2.5.</summary>
public static class MagnetTemplate
{
    public const float Radius = 2.5f;

    public static readonly Prefab Default = new("MagnetField", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<Rigidbody>();
        var volume = root.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = Radius;
        root.AddComponent<Magnit>();
        var ring = root.AddComponent<MeshRenderer>();
        ring.Shape = MeshShape.Cylinder;
        ring.Size = new Vector3(Radius * 2, 0.04f, Radius * 2);
        ring.Offset = new Vector3(0, 0.05f, 0);
        ring.Material = new Material(Shader.TransparentDiffuse, Palette.MagnetField, "magnet field");
    });
}
