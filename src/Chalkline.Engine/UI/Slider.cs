namespace Chalkline.Engine.UI;

/// <summary>
/// A horizontal slider over its rectangle: a press or drag sets the value by the pointer's place
/// along it, Left and Right step it while it has the keyboard's focus. The value runs from
/// <see cref="Min"/> to <see cref="Max"/> in steps of <see cref="Step"/> (0: any value).
/// </summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> changeHandlers = new();
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public float Step { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;

    /// <summary>The fill drawn up to the value, if any: the slider keeps its fill amount in step.</summary>
    public Image? Fill { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits between <see cref="Min"/> and <see cref="Max"/>, 0 to 1.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public void AddChangeListener(Action<float> handler) => changeHandlers.Add(handler);

    /// <summary>Sets the value without running the change handlers (to show a stored one).</summary>
    public void Show(float shown) => Set(shown, notify: false);

    /// <summary>Moves by whole steps (a key press); a slider without steps moves by a tenth.</summary>
    public void Nudge(int steps) => Value = value + (steps * (Step > 0f ? Step : (Max - Min) / 10f));

    internal void SetFromFraction(float fraction) => Value = Min + (Math.Clamp(fraction, 0f, 1f) * (Max - Min));

    private void Set(float wanted, bool notify)
    {
        var clamped = Math.Clamp(float.IsFinite(wanted) ? wanted : Min, Math.Min(Min, Max), Math.Max(Min, Max));
        if (Step > 0f)
        {
            clamped = Math.Clamp(Min + (MathF.Round((clamped - Min) / Step, MidpointRounding.AwayFromZero) * Step), Math.Min(Min, Max), Math.Max(Min, Max));
        }

        var changed = clamped != value;
        value = clamped;
        if (Fill is not null)
        {
            Fill.FillAmount = Fraction;
        }

        if (!changed || !notify)
        {
            return;
        }

        foreach (var handler in changeHandlers)
        {
            handler(value);
        }
    }

    internal override void OnAttached() => World.UI.Add(this);
}
