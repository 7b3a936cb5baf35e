using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>How a frame's scene reached the window.</summary>
public enum SceneFrameMode
{
    /// <summary>Drawn mesh by mesh (it moved, or the picture is not kept).</summary>
    Drawn,

    /// <summary>Drawn, and then copied into the kept picture: it stood still long enough.</summary>
    Kept,

    /// <summary>Nothing in it changed: the kept picture was laid into the window instead of drawing it.</summary>
    Shown,
}

/// <summary>
/// The window's last still scene, kept as a copy of its pixels. Behind a panel over a paused level
/// nothing in the scene moves, yet drawing it costs a hundred draws and most of the rasterising of
/// a frame; laying one window-sized picture back costs a fraction of that. The pixels are read
/// back through memory into a texture that is never drawn into (the software renderer waits for
/// the whole frame whenever it samples a framebuffer's texture, and holds more memory for one),
/// and laid back one texel to one pixel without blending, so what comes back is exactly what was drawn.
/// </summary>
public sealed class ScenePicture : IDisposable
{
    /// <summary>Frames in a row that must come out the same as the one before before the scene is kept.</summary>
    public const int SameFramesBeforeKeeping = 2;

    private Texture2D texture;
    private bool failed;
    private bool disposed;

    /// <summary>True while the picture holds the scene as it was last drawn.</summary>
    public bool Holds { get; private set; }

    /// <summary>True while it holds the last scene drawn in a window of this size, and the window's pixels are still the framebuffer's.</summary>
    public bool HoldsFor(int width, int height) => Holds && texture.Width == width && texture.Height == height && OnePixelEach(width, height);

    /// <summary>
    /// The way this frame's scene reaches the window, given whether it is drawn the same as the last
    /// frame's, how many frames in a row have been (this one included) and whether the picture holds
    /// the last one. Pure, so the rule can be tested without a window.
    /// </summary>
    public static SceneFrameMode Decide(bool sameAsLast, int sameStreak, bool pictureHolds) =>
        !sameAsLast ? SceneFrameMode.Drawn
        : pictureHolds ? SceneFrameMode.Shown
        : sameStreak >= SameFramesBeforeKeeping ? SceneFrameMode.Kept
        : SceneFrameMode.Drawn;

    /// <summary>The scene changed: what the picture holds is out of date.</summary>
    public void Forget() => Holds = false;

    /// <summary>Copies the window's colour as drawn so far into the picture; false when no picture could be made.</summary>
    public unsafe bool Capture(int width, int height)
    {
        Holds = false;
        if (!Ensure(width, height))
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();

        // Read top row first (the library turns the window's rows over), so it is laid back as read.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null)
        {
            return false;
        }

        Rlgl.UpdateTexture(texture.Id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
        Raylib.MemFree(pixels);
        Holds = true;
        return true;
    }

    /// <summary>Lays the kept picture over the whole window, in window pixels (2D drawing); nothing unless it <see cref="HoldsFor"/> that size.</summary>
    public void Show(int width, int height)
    {
        if (!HoldsFor(width, height))
        {
            return;
        }

        // Every pixel replaced as it was read, see-through ones included: no blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var whole = new Rectangle(0, 0, width, height);
        Raylib.DrawTexturePro(texture, whole, whole, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The picture is laid back in window pixels, one texel to each, so only where a window pixel is
    // a framebuffer pixel (not in a high-DPI window, whose framebuffer is larger).
    private static bool OnePixelEach(int width, int height) => Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;

    // A texture of the window's size; a size that failed is not tried again until the window changes size.
    private unsafe bool Ensure(int width, int height)
    {
        if (width <= 0 || height <= 0 || !OnePixelEach(width, height))
        {
            return false;
        }

        if (texture.Width == width && texture.Height == height)
        {
            return !failed;
        }

        Release();
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        failed = id == 0;
        return !failed;
    }

    private void Release()
    {
        if (texture.Id != 0)
        {
            Rlgl.UnloadTexture(texture.Id);
        }

        texture = default;
        Holds = false;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Release();
    }
}
