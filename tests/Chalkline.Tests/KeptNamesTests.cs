using System.Text.RegularExpressions;

namespace Chalkline.Tests;

/// <summary>
/// The naming rule holds everywhere but for the kept names: each one that is fenced off from it in
/// the source is listed in docs/kept-names.md, and the rule is not switched off some other way.
/// </summary>
public partial class KeptNamesTests
{
    /// <summary>
    /// Both markers are compared with the start of the untrimmed line, so a fence must begin in the
    /// first column. That also keeps these two indented constants from counting as fences.
    /// </summary>
    private const string Disable = "#pragma warning disable IDE1006";
    private const string Restore = "#pragma warning restore IDE1006";

    /// <summary>
    /// Found once, when the type is initialised; the tests that read files build their paths from
    /// it.
    /// </summary>
    private static readonly string Root = FindRoot();

    // An attribute that would switch the rule off for a whole type or member (spelt in two parts, so this file does not match).
    private static readonly Regex SuppressAttribute = new(@"\[\s*(?:System\.Diagnostics\.CodeAnalysis\.)?" + "Suppress" + @"Message\s*\(.*IDE" + "1006");

    [Fact]
    public void Every_name_fenced_from_the_naming_rule_is_listed()
    {
        var listed = File.ReadAllText(Path.Combine(Root, "docs", "kept-names.md"));
        var fenced = Fenced().ToArray();

        // Assert.All passes on an empty list, so this catches a scan that found nothing.
        Assert.NotEmpty(fenced);
        // The backticks are part of the search, so `del` is not taken as listed merely because a
        // longer word contains it.
        Assert.All(fenced, f => Assert.True(listed.Contains($"`{f.Name}`", StringComparison.Ordinal),
            $"{f.File} keeps `{f.Name}` out of the naming rule, but docs/kept-names.md does not list it"));
    }

    [Fact]
    public void The_rule_is_on_and_only_fenced_where_a_kept_name_is_declared()
    {
        var config = File.ReadAllLines(Path.Combine(Root, ".editorconfig"));
        Assert.Contains("dotnet_diagnostic.IDE1006.severity = warning", config);
        // The line above is satisfied by one matching entry, so this rejects a further entry that
        // sets another severity, for instance in a later section.
        Assert.DoesNotContain(config, l => l.StartsWith("dotnet_diagnostic.IDE1006.severity", StringComparison.Ordinal) && !l.EndsWith("= warning", StringComparison.Ordinal));

        foreach (var file in SourceFiles())
        {
            var lines = File.ReadAllLines(file);
            Assert.DoesNotContain(lines, l => SuppressAttribute.IsMatch(l));
            // The state starts closed for each file, so a fence has to end in the file where it
            // began.
            var open = false;
            foreach (var line in lines)
            {
                if (line.StartsWith(Disable, StringComparison.Ordinal))
                {
                    Assert.False(open, $"{file}: a fence opens inside another");
                    Assert.Contains("docs/kept-names.md", line, StringComparison.Ordinal);
                    open = true;
                }
                else if (line.StartsWith(Restore, StringComparison.Ordinal))
                {
                    Assert.True(open, $"{file}: a fence closes that never opened");
                    open = false;
                }
            }

            Assert.False(open, $"{file}: a fence is never closed");
        }
    }

    [Theory]
    [InlineData("    public GameObject? moneu;", "moneu")]
    [InlineData("    public static bool isRepeat(string text, string checkWord)", "isRepeat")]
    [InlineData("    public readonly List<Vector3> points = new(ReservedWaypoints);", "points")]
    [InlineData("public sealed class locomanager : Behaviour", "locomanager")]
    [InlineData("    public delegate void del(string id, int level);", "del")]
    [InlineData("    public static float deltaTime => World.RequireCurrent().Time.DeltaTime;", "deltaTime")]
    [InlineData("    public float elapsed;", "elapsed")]
    [InlineData("    /// <summary>The hint objects.</summary>", null)]
    public void A_declaration_names_the_kept_name(string line, string? name) => Assert.Equal(name, DeclaredName(line));

    // The name a declaration line declares: the identifier before its initialiser, body or parameters.
    internal static string? DeclaredName(string line)
    {
        var code = line.Trim();
        // Blank lines, comments, attribute lines and lone braces may stand inside a fence without
        // declaring anything.
        if (code.Length == 0 || code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith('[') || code is "{" or "}")
        {
            return null;
        }

        var match = Declaration().Match(code);
        return match.Success ? match.Groups["name"].Value : null;
    }

    /// <summary>
    /// Each fenced line that DeclaredName can read counts as a declaration, so a fence should
    /// enclose declarations only: a body line such as `return x;` would yield `x` as a kept name.
    /// </summary>
    private static IEnumerable<(string File, string Name)> Fenced()
    {
        foreach (var file in SourceFiles())
        {
            var open = false;
            foreach (var line in File.ReadLines(file))
            {
                if (line.StartsWith(Disable, StringComparison.Ordinal))
                {
                    open = true;
                }
                else if (line.StartsWith(Restore, StringComparison.Ordinal))
                {
                    open = false;
                }
                else if (open && DeclaredName(line) is { } name)
                {
                    yield return (Path.GetRelativePath(Root, file), name);
                }
            }
        }
    }

    /// <summary>
    /// Folders that do not exist are skipped, and build output under obj and bin is left out so
    /// that generated code is not held to the rule.
    /// </summary>
    private static IEnumerable<string> SourceFiles() =>
        new[] { "src", "tests", "benchmarks" }
            .Select(folder => Path.Combine(Root, folder))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            .Where(static f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string FindRoot()
    {
        // Climbs from the folder the tests run in, and the nearest ancestor holding the solution
        // file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Chalkline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository holding Chalkline.slnx is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Modifiers are taken lazily, then a type keyword or a type, then the name, which must be
    /// followed by one of the listed signs or the line's end. In `public float elapsed;` the first
    /// try takes `float` as the name, fails on the word after it, and moves on to `elapsed`.
    /// </summary>
    [GeneratedRegex(@"^(?:[\w\[\]<>?,.]+\s+)*?(?:class|struct|record|delegate\s+\S+|[\w\[\]<>?,.]+)\s+(?<name>@?\w+)\s*(?:[;=({]|=>|:|$)")]
    private static partial Regex Declaration();
}
