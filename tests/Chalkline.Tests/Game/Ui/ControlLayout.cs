using Chalkline.Engine;

namespace Chalkline.Tests.Game.Ui;

/// <summary>Shared by the layout tests: which controls may overlap because one holds the other.</summary>
internal static class ControlLayout
{
    /// <summary>True when one of the two is the other or sits inside it.</summary>
    public static bool Related(Component a, Component b) => Holds(a, b) || Holds(b, a);

    private static bool Holds(Component outer, Component inner)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent)
        {
            if (t == outer.Transform)
            {
                return true;
            }
        }

        return false;
    }
}
