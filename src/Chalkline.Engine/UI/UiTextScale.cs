namespace Chalkline.Engine.UI;

/// <summary>The player's text size: the host draws labels this much larger where they still fit their boxes.</summary>
public sealed partial class UiSystem
{
    public const float MinTextScale = 0.9f;
    public const float MaxTextScale = 1.5f;

    private float textScale = 1f;

    /// <summary>1 draws every label at its own size; 0.9 to 1.5 as the settings choose.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : 1f;
    }
}
