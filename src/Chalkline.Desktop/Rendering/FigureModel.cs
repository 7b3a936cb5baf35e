using System.Numerics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Desktop.Rendering;

/// <summary>Which colour a figure part takes.</summary>
public enum FigureSlot
{
    /// <summary>Materials[0]: clothes.</summary>
    Body = 0,

    /// <summary>Materials[1]: the detail (stripes, cap, trousers: as the look has them).</summary>
    Detail = 1,

    /// <summary>Materials[2]: head and hands.</summary>
    Skin = 2,

    /// <summary>Shoes, eyes and belt: a fixed dark colour.</summary>
    Dark,

    /// <summary>The hair, in the look's hair colour.</summary>
    Hair,

    /// <summary>A badge and the stun stars: a fixed yellow.</summary>
    Gold,

    /// <summary>The look's feature (beanie, glasses, beard, …), in its feature colour.</summary>
    Feature,
}

/// <summary>A part of a figure: a unit mesh placed in figure space (height 1, feet at 0, facing +z).</summary>
public readonly record struct FigurePart(UnitMesh Mesh, Matrix4x4 Local, FigureSlot Slot);

/// <summary>
/// How a figure stands this frame: its walk, its stun, the idle clock that keeps a standing figure
/// breathing, and how far into a cheer (0 none, 1 full) it is.
/// </summary>
public readonly record struct FigurePose(float WalkPhase, float WalkAmount, bool Stunned, float StunTime, float IdleTime = 0f, float Cheer = 0f, float CheerTime = 0f);

/// <summary>
/// The low-poly person of a <see cref="FigureLook"/>: legs, striped or plain body, arms, head with eyes, hair or cap; limbs
/// swing with the walk phase, a standing figure breathes, a cheering one jumps with its arms up, and a stunned one
/// wobbles with stars circling its head.
/// </summary>
public static class FigureModel
{
    public const int MaxParts = 48;

    public const float HipHeight = 0.44f;
    public const float HeadHeight = 0.89f;
    public const float LegSwingDegrees = 30f;
    public const float StunLeanDegrees = 14f;
    public const int StunStars = 3;
    public const float ArmSwingDegrees = 34f;
    public const float CheerJump = 0.14f;
    public const float CheerArmDegrees = 155f;

    private const float Deg = MathF.PI / 180f;

    /// <param name="simple">Fewer parts, for a figure in the background: no eyes, hands, shoes, shoulders, belt, badge or feature, two bands, limbs without rounded ends.</param>
    public static int Build(FigureLook look, in FigurePose pose, Span<FigurePart> parts, bool simple = false)
    {
        ArgumentNullException.ThrowIfNull(look);
        var list = new PartList(parts) { Simple = simple };
        var amount = Math.Clamp(pose.WalkAmount, 0f, 1f);
        var cheer = Math.Clamp(pose.Cheer, 0f, 1f);
        var swing = MathF.Sin(pose.WalkPhase) * LegSwingDegrees * Deg * amount;
        var armSwing = MathF.Sin(pose.WalkPhase) * ArmSwingDegrees * Deg * amount;

        // Two bobs per stride while walking; a slow breath while standing; hops while cheering.
        var breath = MathF.Sin(pose.IdleTime * 2.1f) * (1f - amount);
        var bob = (MathF.Abs(MathF.Sin(pose.WalkPhase)) * 0.022f * amount) + (breath * 0.006f);
        var hop = MathF.Abs(MathF.Sin(pose.CheerTime * 5.5f)) * CheerJump * cheer;
        var lean = pose.Stunned ? (StunLeanDegrees + (7f * MathF.Sin(pose.StunTime * 5f))) * Deg : 0f;
        var nod = pose.Stunned ? 6f * MathF.Sin(pose.StunTime * 3.3f) * Deg : 0f;

        // Leaning to one side about the feet, the whole body together; a hop lifts all of it.
        var whole = Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateRotationX(nod) * Matrix4x4.CreateTranslation(0f, hop, 0f);
        var upper = Matrix4x4.CreateTranslation(0f, bob, 0f) * whole;

        // Legs from the hips, swinging opposite each other.
        var trousers = look.DetailLegs ? FigureSlot.Detail : FigureSlot.Body;
        for (var side = -1; side <= 1; side += 2)
        {
            var hip = Matrix4x4.CreateRotationX(swing * side) * Matrix4x4.CreateTranslation(0.075f * side, HipHeight, 0f) * whole;
            list.Capsule(trousers, 0.125f, 0.44f, Matrix4x4.CreateTranslation(0f, -0.2f, 0f) * hip);
            if (simple)
            {
                continue;
            }

            list.Add(UnitMesh.Cube, Matrix4x4.CreateScale(0.11f, 0.06f, 0.17f) * Matrix4x4.CreateTranslation(0f, -HipHeight + 0.03f, 0.03f) * hip, FigureSlot.Dark);
        }

        // Body: four bands, striped or plain, and rounded shoulders.
        const float bodyBottom = 0.4f;
        const float bandHeight = 0.09f;
        // A simple figure has two bands in place of four (one without stripes) and no shoulders.
        var bands = simple ? (look.Stripes ? 2 : 1) : 4;
        var band = bandHeight * 4 / bands;
        for (var i = 0; i < bands; i++)
        {
            var slot = !look.Stripes || (i & 1) == 0 ? FigureSlot.Body : FigureSlot.Detail;
            list.Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(0.32f, band, 0.24f) * Matrix4x4.CreateTranslation(0f, bodyBottom + (i * band), 0f) * upper, slot);
        }

        if (!simple)
        {
            list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.32f, 0.14f, 0.24f) * Matrix4x4.CreateTranslation(0f, bodyBottom + (4 * bandHeight), 0f) * upper, FigureSlot.Body);
        }

        if (look.Belt && !simple)
        {
            list.Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(0.335f, 0.04f, 0.255f) * Matrix4x4.CreateTranslation(0f, 0.455f, 0f) * upper, FigureSlot.Dark);
        }

        if (look.Badge && !simple)
        {
            list.Add(UnitMesh.Cube, Matrix4x4.CreateScale(0.06f, 0.06f, 0.02f) * Matrix4x4.CreateTranslation(0.07f, 0.66f, 0.12f) * upper, FigureSlot.Gold);
        }

        // Arms from the shoulders, swinging against the legs, hands at the ends.
        for (var side = -1; side <= 1; side += 2)
        {
            // Arms swing against the legs; a cheer raises them over the head, waving a little.
            var raise = ((CheerArmDegrees + (12f * MathF.Sin((pose.CheerTime * 9f) + side))) * cheer) + (2.5f * breath);
            var shoulder = Matrix4x4.CreateRotationX(-armSwing * side) * Matrix4x4.CreateRotationZ((7f + raise) * Deg * side) *
                           Matrix4x4.CreateTranslation(0.2f * side, 0.72f, 0f) * upper;
            list.Capsule(FigureSlot.Body, 0.09f, 0.3f, Matrix4x4.CreateTranslation(0f, -0.13f, 0f) * shoulder);
            if (!simple)
            {
                list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.095f) * Matrix4x4.CreateTranslation(0f, -0.3f, 0f) * shoulder, FigureSlot.Skin);
            }
        }

        // Head, eyes looking forward, then hair or a cap.
        list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.25f) * Matrix4x4.CreateTranslation(0f, HeadHeight, 0f) * upper, FigureSlot.Skin);
        for (var side = -1; side <= 1 && !simple; side += 2)
        {
            list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.04f) * Matrix4x4.CreateTranslation(0.05f * side, HeadHeight + 0.02f, 0.108f) * upper, FigureSlot.Dark);
        }

        if (look.Headwear == FigureHeadwear.Cap)
        {
            list.Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(0.27f, 0.075f, 0.27f) * Matrix4x4.CreateTranslation(0f, HeadHeight + 0.06f, 0f) * upper, FigureSlot.Detail);
            list.Add(UnitMesh.Cube, Matrix4x4.CreateScale(0.21f, 0.02f, 0.12f) * Matrix4x4.CreateTranslation(0f, HeadHeight + 0.065f, 0.15f) * upper, FigureSlot.Detail);
        }
        else
        {
            // A cap of hair a little larger than the head, so the crown stays covered.
            list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.268f, 0.17f, 0.268f) * Matrix4x4.CreateTranslation(0f, HeadHeight + 0.05f, -0.012f) * upper, FigureSlot.Hair);
        }

        if (!simple)
        {
            AddFeature(ref list, look.Feature, upper);
        }

        if (pose.Stunned)
        {
            AddStars(ref list, pose.StunTime, upper);
        }

        return list.Count;
    }

    private static void AddFeature(ref PartList list, FigureFeature feature, Matrix4x4 upper)
    {
        Matrix4x4 At(float sx, float sy, float sz, float x, float y, float z) =>
            Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, HeadHeight + y, z) * upper;

        switch (feature)
        {
            case FigureFeature.Beanie:
                list.Add(UnitMesh.Sphere, At(0.28f, 0.2f, 0.28f, 0f, 0.075f, -0.01f), FigureSlot.Feature);
                list.Add(UnitMesh.Cylinder, At(0.285f, 0.05f, 0.285f, 0f, 0.045f, -0.01f), FigureSlot.Feature);
                break;
            case FigureFeature.Glasses:
                for (var side = -1; side <= 1; side += 2)
                {
                    list.Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(0.07f, 0.02f, 0.07f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) *
                        Matrix4x4.CreateTranslation(0.055f * side, HeadHeight + 0.02f, 0.122f) * upper, FigureSlot.Feature);
                }

                list.Add(UnitMesh.Cube, At(0.05f, 0.012f, 0.012f, 0f, 0.025f, 0.125f), FigureSlot.Feature);
                break;
            case FigureFeature.Beard:
                list.Add(UnitMesh.Sphere, At(0.22f, 0.13f, 0.16f, 0f, -0.07f, 0.05f), FigureSlot.Feature);
                break;
            case FigureFeature.Ponytail:
                list.Add(UnitMesh.Sphere, Matrix4x4.CreateScale(0.09f, 0.2f, 0.09f) * Matrix4x4.CreateRotationX(0.35f) *
                    Matrix4x4.CreateTranslation(0f, HeadHeight - 0.05f, -0.14f) * upper, FigureSlot.Feature);
                break;
            case FigureFeature.Headband:
                list.Add(UnitMesh.Cylinder, At(0.262f, 0.035f, 0.262f, 0f, 0.06f, -0.004f), FigureSlot.Feature);
                break;
            case FigureFeature.Cap:
                list.Add(UnitMesh.Cylinder, At(0.275f, 0.08f, 0.275f, 0f, 0.07f, 0f), FigureSlot.Feature);
                list.Add(UnitMesh.Cube, At(0.21f, 0.02f, 0.13f, 0f, 0.075f, 0.155f), FigureSlot.Feature);
                break;
        }
    }

    /// <summary>Where a stun star is, in figure space before the lean, for a time into the stun.</summary>
    public static Vector3 StarPosition(int index, float stunTime)
    {
        var angle = (stunTime * 4f) + (index * (2f * MathF.PI / StunStars));
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(0.2f * c, HeadHeight + 0.26f, 0.2f * s);
    }

    private static void AddStars(ref PartList list, float stunTime, Matrix4x4 upper)
    {
        var spin = Matrix4x4.CreateRotationY(stunTime * 6f);
        for (var i = 0; i < StunStars; i++)
        {
            var at = Matrix4x4.CreateTranslation(StarPosition(i, stunTime)) * upper;
            list.Add(UnitMesh.Cube, Matrix4x4.CreateScale(0.13f, 0.035f, 0.035f) * Matrix4x4.CreateRotationY(45f * Deg) * spin * at, FigureSlot.Gold);
            list.Add(UnitMesh.Cube, Matrix4x4.CreateScale(0.13f, 0.035f, 0.035f) * Matrix4x4.CreateRotationY(-45f * Deg) * spin * at, FigureSlot.Gold);
        }
    }

    private ref struct PartList
    {
        private readonly Span<FigurePart> parts;

        public PartList(Span<FigurePart> parts)
        {
            this.parts = parts;
            Count = 0;
        }

        public int Count { get; private set; }

        /// <summary>Capsules are drawn as plain cylinders.</summary>
        public bool Simple { get; init; }

        public void Add(UnitMesh mesh, Matrix4x4 local, FigureSlot slot)
        {
            // A simple figure is made of coarser meshes: fewer vertices for the renderer to shade.
            if (Simple)
            {
                mesh = mesh switch
                {
                    UnitMesh.Sphere => UnitMesh.CoarseSphere,
                    UnitMesh.Cylinder => UnitMesh.CoarseCylinder,
                    _ => mesh,
                };
            }

            if (Count < parts.Length)
            {
                parts[Count++] = new FigurePart(mesh, local, slot);
            }
        }

        // A capsule of this diameter and length centred on the given frame's origin, along its y.
        public void Capsule(FigureSlot slot, float diameter, float length, Matrix4x4 center)
        {
            if (Simple)
            {
                Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(diameter, length, diameter) * Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f) * center, slot);
                return;
            }

            var body = MathF.Max(0f, length - diameter);
            Add(UnitMesh.Cylinder, Matrix4x4.CreateScale(diameter, body, diameter) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * center, slot);
            Add(UnitMesh.Sphere, Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * center, slot);
            Add(UnitMesh.Sphere, Matrix4x4.CreateScale(diameter) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * center, slot);
        }
    }
}

/// <summary>
/// The walk and stun clock of one figure. It walks while the game says so (a "MoveSpeed" above 0.1)
/// or while it moves; playback speed scales every clock, and 0 stops the figure mid-stride.
/// </summary>
public sealed class FigureAnimation
{
    public const float WalkThreshold = 0.1f;

    private Vector3 lastPosition;
    private bool hasLast;

    public float Phase { get; private set; }
    public float Amount { get; private set; }
    public float StunTime { get; private set; }
    public bool Stunned { get; private set; }
    public bool Walking { get; private set; }

    /// <summary>Feet that came down during the last advance (the walk phase passed a multiple of π).</summary>
    public int Footfalls { get; private set; }

    /// <summary>Seconds the figure has been drawn, for its breathing.</summary>
    public float IdleTime { get; private set; }

    /// <summary>How far into a cheer: eases to 1 while cheering and back to 0 after.</summary>
    public float Cheer { get; private set; }

    public float CheerTime { get; private set; }

    /// <summary>The heading drawn (radians about y), easing towards the object's so a turn reads as a turn.</summary>
    public float Yaw { get; private set; }

    private bool hasYaw;

    /// <summary>Seconds a turn takes to close most of its angle: a turn of the object shows as a quick swivel.</summary>
    public const float TurnEase = 0.09f;

    /// <summary>The idle breath, the cheer and the drawn heading, on the same clock as the walk.</summary>
    /// <param name="deltaTime">Game seconds since the last drawn frame.</param>
    /// <param name="playbackSpeed">The animator's speed (1 normal, 0 frozen).</param>
    /// <param name="cheering">The figure is celebrating (it reached an exit).</param>
    /// <param name="yaw">The object's heading now, radians about y.</param>
    public void AdvanceLook(float deltaTime, float playbackSpeed, bool cheering, float yaw)
    {
        if (!hasYaw)
        {
            Yaw = yaw;
            hasYaw = true;
        }

        var step = deltaTime * MathF.Max(0f, playbackSpeed);
        if (!(step > 0f))
        {
            return;
        }

        IdleTime += step;
        CheerTime = cheering ? CheerTime + step : 0f;
        Cheer += ((cheering ? 1f : 0f) - Cheer) * MathF.Min(1f, step * 10f);
        var turn = WrapAngle(yaw - Yaw);
        Yaw = WrapAngle(Yaw + (turn * (1f - MathF.Exp(-step / TurnEase))));
    }

    /// <summary>An angle brought into -π..π.</summary>
    public static float WrapAngle(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);

    /// <param name="deltaTime">Game seconds since the last drawn frame.</param>
    /// <param name="playbackSpeed">The animator's speed (1 normal, 0 frozen).</param>
    /// <param name="position">The figure's world position now.</param>
    /// <param name="moveSpeed">The "MoveSpeed" parameter, 0 when there is none.</param>
    /// <param name="stunned">"Stun" or "StunLong" is on.</param>
    /// <param name="height">Figure height, to pace the steps.</param>
    /// <param name="phase">The walk phase kept elsewhere (the animator's), read and written back.</param>
    public void Advance(float deltaTime, float playbackSpeed, Vector3 position, float moveSpeed, bool stunned, float height, ref float phase)
    {
        var moved = hasLast ? Vector3.Distance(lastPosition, position) : 0f;
        lastPosition = position;
        hasLast = true;
        Phase = phase;
        Stunned = stunned;
        Footfalls = 0;
        var step = deltaTime * MathF.Max(0f, playbackSpeed);
        if (!(step > 0f))
        {
            // Frozen (or no time passed): the figure keeps its pose.
            return;
        }

        Walking = moveSpeed > WalkThreshold || moved > 1e-4f;
        var speed = moveSpeed > WalkThreshold ? moveSpeed : moved / MathF.Max(deltaTime, 1e-4f);
        var stride = 0.9f * MathF.Max(height, 0.1f);
        var cyclesPerSecond = Math.Clamp(speed / stride, 0.8f, 3f);
        if (Walking)
        {
            var advanced = phase + (step * cyclesPerSecond * 2f * MathF.PI);
            Footfalls = (int)MathF.Floor(advanced / MathF.PI) - (int)MathF.Floor(phase / MathF.PI);
            phase = advanced % (2f * MathF.PI);
        }

        var target = Walking ? 1f : 0f;
        Amount += (target - Amount) * MathF.Min(1f, step * 8f);
        StunTime = stunned ? StunTime + step : 0f;
        Phase = phase;
    }
}
