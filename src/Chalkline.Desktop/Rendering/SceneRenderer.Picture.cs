using System.Numerics;
using Chalkline.Engine.Rendering;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

// Whether the frame's scene is the last frame's: everything a frame draws is compared with what the
// last one drew (camera, light, every draw in order, the merged meshes' generation, each chalk
// line's points by their version, each burst of particles by its age). While the scene comes out
// the same, a kept picture of it is copied into the window instead of drawing it.
public sealed partial class SceneRenderer
{
    private readonly ScenePicture picture = new();
    private DrawCommand[] lastOpaque = new DrawCommand[256];
    private DrawCommand[] lastTransparent = new DrawCommand[256];
    private LineState[] lastLines = new LineState[8];
    private SparkBurst[] lastParticles = new SparkBurst[8];
    private int lastParticleCount;
    private int lastOpaqueCount;
    private int lastTransparentCount;
    private int lastLineCount;
    private FrameState lastFrame;
    private bool hasLast;
    private int sameStreak;

    /// <summary>
    /// Keep a still scene as a picture and lay it into the window while nothing in it changes. The
    /// host sets it only for a window that does not multisample: there the renderer is a software
    /// one, whose rasterising the picture saves, and the picture read back is the window's own pixels.
    /// </summary>
    public bool KeepStillPicture { get; set; }

    /// <summary>How the last frame drawn into the window reached it.</summary>
    public SceneFrameMode LastPictureMode { get; private set; }

    /// <summary>
    /// Decides, with the frame's draws collected and sorted, how the scene reaches the window, and
    /// remembers them for the next frame.
    /// </summary>
    private SceneFrameMode DecidePicture(in FrameState frame, bool mayKeep)
    {
        if (!mayKeep || !KeepStillPicture)
        {
            return SceneFrameMode.Drawn;
        }

        var same = hasLast && SameAsLast(frame);
        sameStreak = same ? sameStreak + 1 : 0;
        if (!same)
        {
            picture.Forget();
            Remember(frame);
        }

        return ScenePicture.Decide(same, sameStreak, picture.HoldsFor(frame.Width, frame.Height));
    }

    private bool SameAsLast(in FrameState frame)
    {
        if (!frame.Equals(lastFrame) || opaque.Count != lastOpaqueCount || transparent.Count != lastTransparentCount
            || lineRenderers.Count != lastLineCount || bursts.Count + effectSparks.Count != lastParticleCount)
        {
            return false;
        }

        for (var i = 0; i < lastParticleCount; i++)
        {
            if (!lastParticles[i].Equals(Particles(i)))
            {
                return false;
            }
        }

        for (var i = 0; i < lastOpaqueCount; i++)
        {
            if (!opaque[i].SameAs(lastOpaque[i]))
            {
                return false;
            }
        }

        for (var i = 0; i < lastTransparentCount; i++)
        {
            if (!transparent[i].SameAs(lastTransparent[i]))
            {
                return false;
            }
        }

        for (var i = 0; i < lastLineCount; i++)
        {
            if (!lastLines[i].Equals(LineState.Of(lineRenderers[i], textures)))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(in FrameState frame)
    {
        hasLast = true;
        lastFrame = frame;
        lastOpaqueCount = CopyInto(opaque, ref lastOpaque);
        lastTransparentCount = CopyInto(transparent, ref lastTransparent);
        if (lastLines.Length < lineRenderers.Count)
        {
            Array.Resize(ref lastLines, Math.Max(lineRenderers.Count, lastLines.Length * 2));
        }

        for (var i = 0; i < lineRenderers.Count; i++)
        {
            lastLines[i] = LineState.Of(lineRenderers[i], textures);
        }

        lastLineCount = lineRenderers.Count;
        lastParticleCount = bursts.Count + effectSparks.Count;
        if (lastParticles.Length < lastParticleCount)
        {
            Array.Resize(ref lastParticles, Math.Max(lastParticleCount, lastParticles.Length * 2));
        }

        for (var i = 0; i < lastParticleCount; i++)
        {
            lastParticles[i] = Particles(i);
        }
    }

    // The frame's bursts, then the effects' sparks, each as everything its particles are drawn from.
    private SparkBurst Particles(int index)
    {
        if (index >= bursts.Count)
        {
            return effectSparks[index - bursts.Count];
        }

        var b = bursts[index];
        return new SparkBurst(b.Transform.Position, b.Seed, b.Count, b.Speed, b.Lifetime, b.Size, b.StartColor, b.EndColor, b.Age);
    }

    private static int CopyInto(List<DrawCommand> from, ref DrawCommand[] to)
    {
        if (to.Length < from.Count)
        {
            Array.Resize(ref to, Math.Max(from.Count, to.Length * 2));
        }

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(from).CopyTo(to);
        return from.Count;
    }

    /// <summary>What a frame's scene depends on besides its draws.</summary>
    private readonly record struct FrameState(
        int Width,
        int Height,
        uint Background,
        Matrix4x4 View,
        Matrix4x4 Projection,
        Vector3 LightDirection,
        Vector3 LightColor,
        float Ambient,
        Vector3 Eye,
        int StillGeneration)
    {
        public bool Equals(FrameState other) =>
            Width == other.Width && Height == other.Height && Background == other.Background
            && View == other.View && Projection == other.Projection && LightDirection == other.LightDirection
            && LightColor == other.LightColor && Ambient == other.Ambient && Eye == other.Eye
            && StillGeneration == other.StillGeneration;

        public override int GetHashCode() => HashCode.Combine(Width, Height, Background, StillGeneration);
    }

    /// <summary>One chalk line as drawn: its points by their version, its width and its material.</summary>
    private readonly record struct LineState(LineRenderer Line, int Version, int PointCount, float Width, uint Color, uint Texture, Vector2 Offset, Vector2 Scale)
    {
        public static LineState Of(LineRenderer line, ProceduralTextures textures)
        {
            var material = line.Material;
            return new LineState(
                line,
                line.Version,
                line.PositionCount,
                line.Width,
                RenderMath.Pack(RenderMath.ToRaylib(material.Color)),
                textures.ForName(material.Texture).Id,
                material.MainTextureOffset,
                material.MainTextureScale);
        }

        public bool Equals(LineState other) =>
            ReferenceEquals(Line, other.Line) && Version == other.Version && PointCount == other.PointCount && Width == other.Width
            && Color == other.Color && Texture == other.Texture && Offset == other.Offset && Scale == other.Scale;

        public override int GetHashCode() => HashCode.Combine(Line, Version, PointCount);
    }
}
