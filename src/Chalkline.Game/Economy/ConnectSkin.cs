using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// Dresses every prisoner of the group in the chosen character: each prisoner's model child
/// "Body" is replaced by a copy of that character's template. It runs at creation, before the
/// prisoners' boosters take their renderer at set-up.
/// </summary>
public sealed class ConnectSkin : Behaviour
{
    public const string ModelName = "Body";

    // Set in the scene: one model template per character, in "Skin" order.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Prefab[] skins = [];
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (skins.Length == 0)
        {
            return;
        }

        // A stray "Skin" value dresses the prisoners as the first character.
        var skin = PrefKeys.Skin.Get();
        var template = skins[skin >= 0 && skin < skins.Length ? skin : 0];
        foreach (var prisoner in Transform.Children.ToArray())
        {
            var old = ShopController.Find(prisoner, ModelName);
            if (old is null || old.Transform.Parent != prisoner)
            {
                continue;
            }

            // Out of the hierarchy at once, so nothing finds the old model before it leaves.
            var position = old.Transform.LocalPosition;
            var rotation = old.Transform.LocalRotation;
            old.Transform.SetParent(null, false);
            old.SetActive(false);
            Destroy(old);
            var model = World.Instantiate(template, prisoner.Position, prisoner.Rotation, prisoner);
            model.Name = ModelName;
            model.Transform.LocalPosition = position;
            model.Transform.LocalRotation = rotation;
        }
    }
}
