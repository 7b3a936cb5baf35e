using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// Where and when (real time) the level's coins were picked up, for their look: the last few, kept
/// in a ring so recording one makes nothing. Nothing in play reads it.
/// </summary>
public sealed class CoinPickupLog : Component
{
    public const int Capacity = 32;

    private readonly Vector3[] places = new Vector3[Capacity];
    private readonly double[] times = new double[Capacity];

    /// <summary>Coins picked up in the level so far.</summary>
    public int Count { get; private set; }

    public void Record(Vector3 at, double realTime)
    {
        places[Count % Capacity] = at;
        times[Count % Capacity] = realTime;
        Count++;
    }

    /// <summary>The <paramref name="index"/>-th pickup (0 the first), while it is among the last <see cref="Capacity"/>.</summary>
    public bool TryGet(int index, out Vector3 at, out double realTime)
    {
        if (index < 0 || index >= Count || index < Count - Capacity)
        {
            at = default;
            realTime = double.NaN;
            return false;
        }

        at = places[index % Capacity];
        realTime = times[index % Capacity];
        return true;
    }
}
