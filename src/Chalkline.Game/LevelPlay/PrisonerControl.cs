using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>The prisoner group: the difficulty decides how many take part; each touch after the route releases the next.</summary>
public sealed class PrisonerControl : Behaviour
{
    public int TotalPrisoner;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public int count;
#pragma warning restore IDE1006

    protected override void Start()
    {
        count = 0;
        ControlComplexity(Difficulty.Played());
        GameManager.instance?.TotalPrisonerCount(TotalPrisoner);
    }

    public void ControlComplexity(int c)
    {
        // Guarded so a stored difficulty outside 1..3 plays as the nearest one instead of failing.
        c = Math.Clamp(c, 1, 3);
        var children = Transform.ChildCount;
        for (var k = 0; k <= 2 - c; k++)
        {
            var index = children - (3 - c) + k;
            if (index >= 0 && index < children)
            {
                Transform.GetChild(index).GameObject.SetActive(false);
            }
        }

        TotalPrisoner = c;
    }

    protected override void Update()
    {
        // A claimed touch (a Hack or Stun target's) neither draws nor releases.
        if (Input.IsPointerClaimed)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            ReleaseNext();
        }
    }

    /// <summary>Sends the next prisoner along the drawn route, as a tap does (the keyboard's Space); nothing before the route is drawn.</summary>
    public void ReleaseNext()
    {
        var route = PathCreator.instance;
        if (!route.Exists() || !route.Ready)
        {
            return;
        }

        if (count < Transform.ChildCount)
        {
            route.Escape(Transform.GetChild(count).GameObject);
        }

        count++;
    }
}
