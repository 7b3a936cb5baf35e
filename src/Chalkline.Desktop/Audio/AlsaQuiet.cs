using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chalkline.Desktop.Audio;

/// <summary>
/// While the audio device is being looked for, keeps the Linux sound library from printing a page
/// of errors for every missing sound card: the player logs its own one line when there is none.
/// </summary>
internal sealed unsafe class AlsaQuiet : IDisposable
{
    private readonly delegate* unmanaged[Cdecl]<nint, int> setHandler;
    private readonly nint library;

    private AlsaQuiet(nint library, delegate* unmanaged[Cdecl]<nint, int> setHandler)
    {
        this.library = library;
        this.setHandler = setHandler;
        setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
    }

    /// <summary>Quiet until disposed; does nothing where the library is not there.</summary>
    public static AlsaQuiet? Begin()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            NativeLibrary.Free(library);
            return null;
        }

        return new AlsaQuiet(library, (delegate* unmanaged[Cdecl]<nint, int>)export);
    }

    // The library's handler also takes printf-style arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public void Dispose()
    {
        // Back to the library's own printer, for whatever it reports later.
        setHandler(0);
        NativeLibrary.Free(library);
    }
}
