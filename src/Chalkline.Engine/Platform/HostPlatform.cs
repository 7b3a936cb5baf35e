namespace Chalkline.Engine.Platform;

/// <summary>The desktop families whose conventions differ (data folders, link handlers).</summary>
internal enum HostPlatform
{
    /// <summary>Linux and other free Unix desktops: freedesktop conventions.</summary>
    Linux,
    Windows,
    MacOS,
}

internal static class HostPlatforms
{
    public static HostPlatform Current =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;
}
