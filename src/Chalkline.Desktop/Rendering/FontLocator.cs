using System.ComponentModel;
using System.Diagnostics;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Finds a TrueType/OpenType font on this machine that covers Latin and Cyrillic, since the game ships none.
/// </summary>
public static class FontLocator
{
    private static readonly TimeSpan FontConfigTimeout = TimeSpan.FromSeconds(2);

    private static readonly string[] LinuxFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.otf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    ];

    private static readonly string[] MacFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] NonRegularMarks =
        ["Bold", "Italic", "Oblique", "Light", "Thin", "Condensed", "Mono", "Black", "Semi", "Extra", "Medium", "Serif", "Symbol", "Emoji", "Math"];

    private static readonly string[] WindowsFileNames = ["segoeui.ttf", "arial.ttf", "tahoma.ttf"];

    /// <summary>
    /// The configured font if usable, else a well-known file, else what fontconfig picks for Russian
    /// text (asking it starts a process, which costs more than the rest of the search).
    /// Returns null when there is none; the caller then uses the built-in font.
    /// </summary>
    public static string? Find(string? configuredPath, Action<string> logWarning)
    {
        ArgumentNullException.ThrowIfNull(logWarning);
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            if (IsUsableFontFile(configuredPath))
            {
                return configuredPath;
            }

            logWarning(File.Exists(configuredPath)
                ? $"font '{configuredPath}' is not a .ttf or .otf file; looking for a system font instead"
                : $"font '{configuredPath}' not found; looking for a system font instead");
        }

        foreach (var path in WellKnownFiles())
        {
            if (IsUsableFontFile(path))
            {
                return path;
            }
        }

        if (!OperatingSystem.IsWindows())
        {
            var matched = AskFontConfig(logWarning);
            if (matched is not null && IsUsableFontFile(matched))
            {
                return matched;
            }
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return FindInFolder("/usr/share/fonts") ?? FindInFolder("/usr/local/share/fonts");
        }

        return null;
    }

    /// <summary>An existing file with a .ttf or .otf extension (collections and bitmap fonts cannot be loaded).</summary>
    public static bool IsUsableFontFile(string path)
    {
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            && File.Exists(path);
    }

    /// <summary>
    /// The most likely plain sans-serif regular face anywhere under <paramref name="folder"/>, or null.
    /// Ties go to the first path in ordinal order, so the choice does not depend on directory order.
    /// </summary>
    public static string? FindInFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string? best = null;
        var bestScore = int.MinValue;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var path in files)
        {
            if (!IsUsableFontFile(path))
            {
                continue;
            }

            var score = Score(Path.GetFileNameWithoutExtension(path));
            if (score > bestScore || (score == bestScore && string.CompareOrdinal(path, best) < 0))
            {
                best = path;
                bestScore = score;
            }
        }

        return best;
    }

    // Prefer families known to carry Cyrillic, and the plain upright weight of them.
    private static int Score(string name)
    {
        var score = 0;
        if (Has(name, "DejaVuSans") || Has(name, "NotoSans") || Has(name, "LiberationSans") || Has(name, "FreeSans") || Has(name, "Arial"))
        {
            score += 20;
        }
        else if (Has(name, "Sans"))
        {
            score += 10;
        }

        foreach (var style in NonRegularMarks)
        {
            if (Has(name, style))
            {
                score -= 5;
            }
        }

        if (Has(name, "Regular") || name.Equals("DejaVuSans", StringComparison.OrdinalIgnoreCase))
        {
            score += 2;
        }

        return score;
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    private static IEnumerable<string> WellKnownFiles()
    {
        if (OperatingSystem.IsWindows())
        {
            var windir = Environment.GetEnvironmentVariable("WINDIR");
            if (string.IsNullOrEmpty(windir))
            {
                windir = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            }

            return string.IsNullOrEmpty(windir) ? [] : WindowsFileNames.Select(f => Path.Combine(windir, "Fonts", f));
        }

        return OperatingSystem.IsMacOS() ? MacFiles : LinuxFiles;
    }

    private static string? AskFontConfig(Action<string> logWarning)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("--format=%{file}");
        start.ArgumentList.Add("sans:lang=ru");

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception)
        {
            // No fontconfig on this machine: the well-known paths follow.
            return null;
        }

        if (process is null)
        {
            return null;
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontConfigTimeout))
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }

                logWarning($"fc-match did not answer within {FontConfigTimeout.TotalSeconds:0} s; looking in the usual font folders");
                return null;
            }

            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                return null;
            }

            _ = errors.Result;
            var path = output.Result.Trim();
            return path.Length == 0 ? null : path;
        }
    }
}
