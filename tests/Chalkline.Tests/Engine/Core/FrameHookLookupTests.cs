using Chalkline.Engine;
using Xunit;

namespace Chalkline.Tests.Engine.Core;

/// <summary>The world calls a behaviour's frame and physics hooks only where its type declares them.</summary>
public sealed class FrameHookLookupTests
{
    private class Plain : Behaviour
    {
    }

    private sealed class FrameOnly : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class PhysicsOnly : Behaviour
    {
        protected override void FixedUpdate()
        {
        }
    }

    private class Both : Behaviour
    {
        protected override void Update()
        {
        }

        protected override void FixedUpdate()
        {
        }
    }

    // Inherits both hooks without declaring either itself.
    private sealed class Heir : Both
    {
    }

    // Derives from a hookless type and adds nothing.
    private sealed class PlainHeir : Plain
    {
    }

    public static TheoryData<Behaviour, bool, bool> Cases() => new()
    {
        { new Plain(), false, false },
        { new FrameOnly(), true, false },
        { new PhysicsOnly(), false, true },
        { new Both(), true, true },
        { new Heir(), true, true },
        { new PlainHeir(), false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_are_found_on_the_type_or_its_ancestors(Behaviour behaviour, bool update, bool fixedUpdate)
    {
        Assert.Equal(update, behaviour.HasUpdate);
        Assert.Equal(fixedUpdate, behaviour.HasFixedUpdate);
    }
}
