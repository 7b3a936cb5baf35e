using System.Runtime.InteropServices;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Lets a one-channel texture be sampled as white with its channel as alpha, so a font atlas that
/// only holds coverage takes one byte a texel instead of two (a grey always 255 and the coverage).
/// Raylib shows a one-channel texture as grey and opaque; the texture's swizzle is set here through
/// the GL library itself, and read back, so a driver or library that does not take it is noticed.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<Entry> Gl = new(Resolve);

    /// <summary>Makes texture <paramref name="id"/> read as (1, 1, 1, red); false when that could not be set, and the texture is left as it was.</summary>
    public static bool ShowAsAlpha(uint id)
    {
        var gl = Gl.Value;
        if (gl.BindTexture == null)
        {
            return false;
        }

        gl.BindTexture(Texture2D, id);
        gl.TexParameteri(Texture2D, SwizzleR, One);
        gl.TexParameteri(Texture2D, SwizzleG, One);
        gl.TexParameteri(Texture2D, SwizzleB, One);
        gl.TexParameteri(Texture2D, SwizzleA, Red);
        var alpha = 0;
        var green = 0;
        gl.GetTexParameteriv(Texture2D, SwizzleA, &alpha);
        gl.GetTexParameteriv(Texture2D, SwizzleG, &green);
        gl.BindTexture(Texture2D, 0);
        return alpha == Red && green == One;
    }

    private static Entry Resolve()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) &&
                NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(library, "glTexParameteri", out var set) &&
                NativeLibrary.TryGetExport(library, "glGetTexParameteriv", out var get))
            {
                return new Entry(
                    (delegate* unmanaged<int, uint, void>)bind,
                    (delegate* unmanaged<int, int, int, void>)set,
                    (delegate* unmanaged<int, int, int*, void>)get);
            }
        }

        return default;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];

    private readonly struct Entry(
        delegate* unmanaged<int, uint, void> bindTexture,
        delegate* unmanaged<int, int, int, void> texParameteri,
        delegate* unmanaged<int, int, int*, void> getTexParameteriv)
    {
        public readonly delegate* unmanaged<int, uint, void> BindTexture = bindTexture;
        public readonly delegate* unmanaged<int, int, int, void> TexParameteri = texParameteri;
        public readonly delegate* unmanaged<int, int, int*, void> GetTexParameteriv = getTexParameteriv;
    }
}
