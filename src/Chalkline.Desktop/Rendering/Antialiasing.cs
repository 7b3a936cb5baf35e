using Chalkline.Engine.Storage;

namespace Chalkline.Desktop.Rendering;

/// <summary>Whether the window multisamples: chosen by the GL renderer, or forced on or off.</summary>
public enum MsaaMode
{
    /// <summary>4× multisampling on a GPU, none on a software rasteriser (it would halve the frame rate there).</summary>
    Auto,
    On,
    Off,
}

/// <summary>Reads the multisampling setting and decides it for a GL renderer.</summary>
public static class Antialiasing
{
    /// <summary>The preference that holds "auto", "on" or "off"; the command line's <c>--msaa</c> wins over it.</summary>
    public const string SettingKey = "Msaa";

    // Renderer strings of rasterisers that run on the CPU (a layered driver names the one underneath).
    private static readonly string[] SoftwareRenderers =
    [
        "llvmpipe",
        "softpipe",
        "swrast",
        "software rasterizer",
        "swiftshader",
        "lavapipe",
        "gdi generic",
        "basic render driver",
    ];

    /// <summary>"auto", "on" or "off" (any case, surrounding blanks ignored); null for anything else.</summary>
    public static MsaaMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => MsaaMode.Auto,
        "on" => MsaaMode.On,
        "off" => MsaaMode.Off,
        _ => null,
    };

    /// <summary>The saved setting; auto when there is none or it is not one of the three words.</summary>
    public static MsaaMode FromSetting(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Parse(prefs.GetString(SettingKey, "auto")) ?? MsaaMode.Auto;
    }

    /// <summary>True when the GL renderer's name is that of a rasteriser running on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
        {
            return false;
        }

        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether to multisample on <paramref name="renderer"/>. An unknown renderer under auto counts as
    /// a GPU: smooth edges are the default look.
    /// </summary>
    public static bool UseMultisampling(MsaaMode mode, string? renderer) => mode switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => !IsSoftwareRenderer(renderer),
    };
}
