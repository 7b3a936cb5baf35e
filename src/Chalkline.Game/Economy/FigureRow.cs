/*
 * Counts the active children every frame and, only when that number changes, spaces them Pitch
 * apart in child order, skipping hidden ones. Only X is written, so each child keeps its own Y.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Economy;

/// <summary>Keeps the shown children of a row centred, so the figures left after the reward screen hides some sit in the middle.</summary>
public sealed class FigureRow : Behaviour
{
    public float Pitch = 190f;

    /// <summary>
    /// No count equals -1, so the first Update always places the row.
    /// </summary>
    private int placed = -1;

    protected override void Update()
    {
        var row = Transform;
        var shown = 0;
        for (var i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).GameObject.ActiveSelf)
            {
                shown++;
            }
        }

        if (shown == placed)
        {
            return;
        }

        placed = shown;
        var width = GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        // The last figure has no gap after it, so one gap is added back. With width 530, pitch 190
        // and figures of 150, two shown start at (530 - 380 + 40) / 2 = 95.
        var x = (width - (shown * Pitch) + (Pitch - FigureSize(row))) / 2f;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var child = row.GetChild(i).GameObject;
            var rect = child.GetComponent<RectTransform>();
            if (!child.ActiveSelf || rect is null)
            {
                continue;
            }

            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
            x += Pitch;
        }
    }

    private static float FigureSize(Transform row) =>
        row.ChildCount == 0 ? 0f : row.GetChild(0).GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
}
