namespace Chalkline.Engine.UI;

/// <summary>The window in reference units: wider or taller than the 1080×1920 reference space when its shape differs.</summary>
public sealed partial class UiSystem
{
    /// <summary>The part of the reference plane the window shows (the reference space itself, and the bands beside it).</summary>
    public UiRect VisibleReference
    {
        get
        {
            var scale = Scale;
            if (scale <= 0f)
            {
                return new UiRect(0, 0, ReferenceWidth, ReferenceHeight);
            }

            var offset = Offset;
            return new UiRect(-offset.X / scale, -offset.Y / scale, world.ScreenSize.X / scale, world.ScreenSize.Y / scale);
        }
    }

    /// <summary>True when the window is wider than tall: screens lay out for it.</summary>
    public bool IsLandscape => world.ScreenSize.X > world.ScreenSize.Y;
}
