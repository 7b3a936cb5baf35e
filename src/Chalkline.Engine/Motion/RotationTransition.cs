namespace Chalkline.Engine.Motion;

/// <summary>
/// Sweeps its object's local rotation about y from <see cref="FromAngle"/> to <see cref="ToAngle"/>
/// (degrees) and back: a turning camera or searchlight. Any tilt about x and z the object had at
/// start is kept.
/// </summary>
public sealed class RotationTransition : Transition
{
    private float pitch;
    private float roll;

    public float FromAngle { get; set; }
    public float ToAngle { get; set; } = 90f;

    /// <summary>The local angle about y the sweep put the object at, in degrees, unwrapped.</summary>
    public float CurrentAngle { get; private set; }

    private protected override void Begin()
    {
        var euler = Transform.LocalEulerAngles;
        pitch = euler.X;
        roll = euler.Z;
    }

    private protected override void Apply(float amount)
    {
        // Straight from one angle to the other, not the short way round: a sweep of 270° stays 270°.
        CurrentAngle = FromAngle + ((ToAngle - FromAngle) * amount);
        Transform.LocalRotation = MathUtil.FromEuler(pitch, CurrentAngle, roll);
    }
}
