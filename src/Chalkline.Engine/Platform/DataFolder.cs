namespace Chalkline.Engine.Platform;

/// <summary>
/// Where the game keeps preferences, the log and the device id. Only works out the path;
/// the caller creates the folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CHALKLINE_DATA_DIR";

    /// <summary>
    /// In order: the --data-dir override, CHALKLINE_DATA_DIR, then the platform's per-user data
    /// folder. Empty values count as unset; the result is always an absolute path.
    /// </summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?> getEnvironmentVariable) =>
        Resolve(commandLineOverride, getEnvironmentVariable, HostPlatforms.Current, Environment.GetFolderPath);

    internal static string Resolve(
        string? commandLineOverride,
        Func<string, string?> getEnvironmentVariable,
        HostPlatform platform,
        Func<Environment.SpecialFolder, string> getFolderPath)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        ArgumentNullException.ThrowIfNull(getFolderPath);

        if (!string.IsNullOrWhiteSpace(commandLineOverride))
        {
            return Path.GetFullPath(commandLineOverride);
        }
        var fromEnvironment = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var perUser = platform switch
        {
            HostPlatform.Windows => Under(NonEmpty(getEnvironmentVariable("APPDATA")) ?? NonEmpty(getFolderPath(Environment.SpecialFolder.ApplicationData)), "Chalkline"),
            HostPlatform.MacOS => Under(Home(getEnvironmentVariable, getFolderPath), "Library", "Application Support", "Chalkline"),
            _ => LinuxDataHome(getEnvironmentVariable, getFolderPath),
        };
        // No home at all (a stripped service account): keep the data beside the working folder.
        return perUser ?? Path.GetFullPath("chalkline-data");
    }

    private static string? LinuxDataHome(Func<string, string?> getEnvironmentVariable, Func<Environment.SpecialFolder, string> getFolderPath)
    {
        // The freedesktop rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = NonEmpty(getEnvironmentVariable("XDG_DATA_HOME"));
        if (xdg is not null && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "chalkline");
        }
        return Under(Home(getEnvironmentVariable, getFolderPath), ".local", "share", "chalkline");
    }

    private static string? Home(Func<string, string?> getEnvironmentVariable, Func<Environment.SpecialFolder, string> getFolderPath) =>
        NonEmpty(getEnvironmentVariable("HOME")) ?? NonEmpty(getFolderPath(Environment.SpecialFolder.UserProfile));

    private static string? Under(string? root, params string[] parts) =>
        root is null ? null : Path.Combine([root, .. parts]);

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
