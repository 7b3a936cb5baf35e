using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Chalkline.Engine;
using Raylib_cs;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Sends raylib's own messages (warnings and errors) to the game's log instead of standard output,
/// which stays free for what the program's modes print there.
/// </summary>
public static unsafe partial class RaylibLog
{
    private const int BufferSize = 1024;

    private const string RendererPrefix = "> Renderer:";

    private static bool installed;
    private static volatile bool listening;
    private static string? renderer;

    /// <summary>The GL renderer the last window reported while <see cref="ListenForRenderer"/> was on, or null.</summary>
    public static string? Renderer => renderer;

    /// <summary>
    /// While on, raylib's start-up messages are read (not logged) for the name of the GL renderer,
    /// which raylib reports as the window's context is made.
    /// </summary>
    public static void ListenForRenderer(bool on)
    {
        Install();
        if (on)
        {
            renderer = null;
        }

        listening = on;
        Raylib.SetTraceLogLevel(on ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    /// <summary>Raylib messages below warnings are dropped; the rest reach <see cref="Debug"/>.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code: a failed format still logs the raw text.
        try
        {
            if ((TraceLogLevel)level < TraceLogLevel.Warning)
            {
                if (listening)
                {
                    var info = Format(format, args).Trim();
                    if (info.StartsWith(RendererPrefix, StringComparison.Ordinal))
                    {
                        renderer = info[RendererPrefix.Length..].Trim();
                    }
                }

                return;
            }

            var text = Format(format, args);
            var line = $"raylib: {text}";
            switch ((TraceLogLevel)level)
            {
                case >= TraceLogLevel.Error:
                    Debug.LogError(line);
                    break;
                case TraceLogLevel.Warning:
                    Debug.LogWarning(line);
                    break;
                default:
                    Debug.Log(line);
                    break;
            }
        }
        catch (Exception)
        {
            // The log itself failed; there is nowhere left to report it.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[BufferSize];
        int written;
        try
        {
            written = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, BufferSize, format, args)
                : UnixFormat(buffer, BufferSize, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new string(format);
        }

        if (written < 0)
        {
            return new string(format);
        }

        return Encoding.UTF8.GetString(buffer, Math.Min(written, BufferSize - 1));
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
