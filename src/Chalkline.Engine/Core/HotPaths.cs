using System.Collections.Concurrent;
using System.Numerics;
using Chalkline.Engine.Storage;

namespace Chalkline.Engine;

/// <summary>
/// Calls what every frame leans on (the vector, quaternion and matrix math, the preference table,
/// the contact sets, the animator's values, the posted work) a few dozen times, so the runtime's background compiler optimises them first.
/// A method is compiled again at full optimisation after its first 30 calls, in the order methods
/// get there; at start the level files' reader gets there first and fills the queue, and much of
/// the runtime's own matrix code runs with an unoptimised helper call until then. A run of many
/// short headless levels spends most of its steps in that window without this.
/// </summary>
public static class HotPaths
{
    // Comfortably past the runtime's 30 calls.
    private const int Calls = 40;

    /// <summary>Does the calls; returns a value made from their results, so none is left out.</summary>
    public static float Prime()
    {
        var sum = 0f;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var point = new Vector3(1f, 2f, 3f);
        var matrix = Matrix4x4.Identity;
        for (var i = 0; i < Calls; i++)
        {
            var turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f) * rotation);
            var local = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(point);
            matrix = local * matrix;
            _ = Matrix4x4.Invert(matrix, out var inverse);
            var moved = Vector3.Transform(point, turn) + Vector3.Transform(point, inverse);
            var spun = Vector4.Transform(new Vector4(point, 1f), turn) + Vector4.Transform(point, turn);
            var back = Quaternion.CreateFromRotationMatrix(local) * Quaternion.Conjugate(turn) * Quaternion.Inverse(turn);
            sum += Vector3.Normalize(moved).X + Vector3.Cross(moved, point).Y + Vector3.Lerp(moved, point, 0.5f).Z + spun.W + back.W +
                   Quaternion.Concatenate(turn, rotation).X + Vector3.Distance(moved, point) + Vector2.Distance(Vector2.One, Vector2.UnitX);
        }

        var store = PreferenceStore.InMemory();
        store.SetInt("primed", 1);
        var pairs = new HashSet<long>();
        var exits = new List<long>();
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        var posted = new ConcurrentQueue<(object? Owner, Action Work)>();
        for (var i = 0; i < Calls; i++)
        {
            sum += store.GetInt("primed") + store.GetFloat("missing") + (store.HasKey("primed") ? 1 : 0);
            values["primed"] = i;
            sum += values.TryGetValue("primed", out var value) ? value : 0f;
            posted.Enqueue((null, static () => { }));
            sum += !posted.IsEmpty && posted.TryDequeue(out _) ? 1 : 0;
            pairs.Add(i);
            sum += pairs.Contains(i - 1) ? 1 : 0;
            exits.Clear();
            foreach (var key in pairs)
            {
                exits.Add(key);
            }

            foreach (var key in exits)
            {
                sum += key;
            }
        }

        return sum;
    }
}
