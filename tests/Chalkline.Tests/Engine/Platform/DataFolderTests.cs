/*
 * Checks how DataFolder.Resolve picks the data folder from a command-line value, an environment
 * lookup, a host platform and a special-folder lookup. The theory passes in-memory fakes for both
 * lookups, so each platform's rules can run on whichever host executes the tests. The last test
 * leaves out platform and folder lookup and uses a real temporary folder, to show that resolving
 * only computes a path.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class DataFolderTests
{
    /// <summary>
    /// HOME and the two special folders have different values, so the expected path shows which
    /// source won: "/home/ada/..." came from HOME, "/profile-from-os/..." from the fallback.
    /// </summary>
    private const string Home = "/home/ada";
    private const string SpecialProfile = "/profile-from-os";
    private const string SpecialAppData = "/appdata-from-os";

    /// <summary>
    /// Throws for other folders, so a resolver that asks for an unexpected one fails the test
    /// instead of getting an invented path.
    /// </summary>
    private static string FolderPath(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.UserProfile => SpecialProfile,
        Environment.SpecialFolder.ApplicationData => SpecialAppData,
        _ => throw new ArgumentOutOfRangeException(nameof(folder)),
    };

    /// <summary>
    /// Takes names and values in turn: Env("HOME", "/home/ada") answers "/home/ada" for HOME and
    /// null for other names. An odd number of strings would index past the end.
    /// </summary>
    private static Func<string, string?> Env(params string[] pairs)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < pairs.Length; i += 2)
        {
            map[pairs[i]] = pairs[i + 1];
        }
        return name => map.TryGetValue(name, out var value) ? value : null;
    }

    [Theory]
    // Override beats everything, then the environment variable, on every platform.
    [InlineData("Linux", "/games/data", new[] { "CHALKLINE_DATA_DIR", "/env/data", "XDG_DATA_HOME", "/xdg", "HOME", Home }, "/games/data")]
    [InlineData("Windows", "/games/data", new[] { "CHALKLINE_DATA_DIR", "/env/data", "APPDATA", "/roaming" }, "/games/data")]
    [InlineData("Linux", null, new[] { "CHALKLINE_DATA_DIR", "/env/data", "XDG_DATA_HOME", "/xdg", "HOME", Home }, "/env/data")]
    [InlineData("MacOS", null, new[] { "CHALKLINE_DATA_DIR", "/env/data", "HOME", Home }, "/env/data")]
    // Blank values count as unset.
    [InlineData("Linux", "", new[] { "CHALKLINE_DATA_DIR", " ", "XDG_DATA_HOME", "/xdg", "HOME", Home }, "/xdg/chalkline")]
    // Linux: XDG_DATA_HOME, then ~/.local/share; a relative XDG_DATA_HOME is invalid and ignored.
    [InlineData("Linux", null, new[] { "XDG_DATA_HOME", "/xdg", "HOME", Home }, "/xdg/chalkline")]
    [InlineData("Linux", null, new[] { "HOME", Home }, Home + "/.local/share/chalkline")]
    [InlineData("Linux", null, new[] { "XDG_DATA_HOME", "relative/dir", "HOME", Home }, Home + "/.local/share/chalkline")]
    [InlineData("Linux", null, new string[0], SpecialProfile + "/.local/share/chalkline")]
    // macOS and Windows conventions.
    [InlineData("MacOS", null, new[] { "HOME", Home, "XDG_DATA_HOME", "/xdg" }, Home + "/Library/Application Support/Chalkline")]
    [InlineData("Windows", null, new[] { "APPDATA", "/roaming", "HOME", Home }, "/roaming/Chalkline")]
    [InlineData("Windows", null, new string[0], SpecialAppData + "/Chalkline")]
    public void Resolves_in_documented_order(string platform, string? commandLine, string[] environment, string expected)
    {
        var resolved = DataFolder.Resolve(commandLine, Env(environment), Enum.Parse<HostPlatform>(platform), FolderPath);

        // Both sides are normalized, because on Windows GetFullPath also puts a drive in front of
        // a path like "/xdg/chalkline".
        Assert.Equal(Normalize(expected), Normalize(resolved));
    }

    [Fact]
    public void Relative_override_becomes_absolute_against_the_working_folder()
    {
        var resolved = DataFolder.Resolve("some/rel", Env(), HostPlatform.Linux, FolderPath);

        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.GetFullPath("some/rel"), resolved);
    }

    [Fact]
    public void Resolving_creates_no_folder()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "not-yet");

        var viaOverride = DataFolder.Resolve(wanted, Env());
        var viaEnvironment = DataFolder.Resolve(null, Env("CHALKLINE_DATA_DIR", wanted));

        Assert.Equal(wanted, viaOverride);
        Assert.Equal(wanted, viaEnvironment);
        // Checked after both calls, so it covers the override and the environment route together.
        Assert.False(Directory.Exists(wanted));
    }

    // Path.Combine joins with the host's separator; compare the meaning, not the slashes.
    private static string Normalize(string path) => Path.GetFullPath(path).Replace('\\', '/');
}
