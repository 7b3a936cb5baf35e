using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>Makes a button throb between its own colour and a bright one, to point the player at it.</summary>
public sealed class ButtonPulse : Behaviour
{
    private Image? image;
    private Color baseColor;
    private float clock;

    public Color Highlight { get; set; } = Color.White;

    /// <summary>How far towards the highlight the colour goes at the top of a pulse.</summary>
    public float Depth { get; set; } = 0.65f;

    /// <summary>Pulses per second.</summary>
    public float Rate { get; set; } = 1.5f;

    protected override void OnEnable()
    {
        image = GetComponent<Image>();
        baseColor = image?.Color ?? Color.White;
        clock = 0f;
    }

    protected override void OnDisable()
    {
        if (image is not null)
        {
            image.Color = baseColor;
        }
    }

    protected override void Update()
    {
        if (image is null)
        {
            return;
        }

        clock += Time.deltaTime;
        var t = Depth * (0.5f - (0.5f * MathF.Cos(clock * Rate * MathF.PI * 2f)));
        image.Color = new Color(
            baseColor.R + ((Highlight.R - baseColor.R) * t),
            baseColor.G + ((Highlight.G - baseColor.G) * t),
            baseColor.B + ((Highlight.B - baseColor.B) * t),
            baseColor.A);
    }
}
