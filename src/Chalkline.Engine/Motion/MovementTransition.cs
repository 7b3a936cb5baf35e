using System.Numerics;

namespace Chalkline.Engine.Motion;

/// <summary>Slides its object's local position from <see cref="From"/> to <see cref="To"/> and back: a sliding detector.</summary>
public sealed class MovementTransition : Transition
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    private protected override void Apply(float amount) => Transform.LocalPosition = Vector3.Lerp(From, To, amount);
}
