using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Menus;

/// <summary>
/// A foldable block: its first child folds away and the container (the grandparent's rectangle)
/// shrinks by the child's height plus <see cref="koef"/>, the height of what hangs below the child.
/// Folded at every scene start.
/// </summary>
public sealed class TextHide : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public const float koef = 500f;
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public RectTransform? parent;
    public GameObject? child;
    public float height;
#pragma warning restore IDE1006

    protected override void Start()
    {
        parent = Transform.Parent?.Parent?.GameObject.GetComponent<RectTransform>();
        child = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (child is null)
        {
            return;
        }

        height = child.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        child.SetActive(false);
        Grow(-(height + koef));
    }

    public void HideOrShow()
    {
        if (child is null)
        {
            return;
        }

        if (child.ActiveSelf)
        {
            child.SetActive(false);
            Grow(-(height + koef));
        }
        else
        {
            child.SetActive(true);
            Grow(height + koef);
        }
    }

    public bool IsOpen => child is not null && child.ActiveSelf;

    private void Grow(float by)
    {
        if (parent is not null)
        {
            parent.Height += by;
        }
    }
}
