using Chalkline.Engine;

namespace Chalkline.Desktop.Rendering;

/// <summary>Caches keyed by a component forget the ones that are gone.</summary>
internal static class DestroyedKeys
{
    /// <summary>Drops every entry whose component is destroyed; <paramref name="scratch"/> is a kept, empty list, so nothing is allocated.</summary>
    public static void Remove<TKey, TValue>(Dictionary<TKey, TValue> map, List<TKey> scratch)
        where TKey : Component
    {
        foreach (var pair in map)
        {
            if (pair.Key.IsDestroyed)
            {
                scratch.Add(pair.Key);
            }
        }

        for (var i = 0; i < scratch.Count; i++)
        {
            map.Remove(scratch[i]);
        }

        scratch.Clear();
    }
}
