/*
 * Takes the fenced script blocks out of docs/scripts.md and plays each in a headless run of the
 * game. Examples supplies one index per block, and the theory looks the text up again, saves it to
 * a temporary file and passes it on with the options named on its first line. An example passes
 * when the process exits with code 0.
 */
using System.Text.RegularExpressions;
using Chalkline.Tests.Engine.Platform;

namespace Chalkline.Tests.Desktop;

/// <summary>Every example script of docs/scripts.md plays to its end, so the page never shows one that no longer works.</summary>
public sealed partial class DocumentedScriptsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<int> Examples() => [.. Enumerable.Range(0, ScriptBlocks().Count)];

    /// <summary>
    /// Guards the extraction itself: if the page or its fences changed so that no block was found,
    /// these checks would fail.
    /// </summary>
    [Fact]
    public void The_page_shows_examples_that_press_and_read()
    {
        var all = string.Join('\n', ScriptBlocks());

        Assert.Contains("press ", all, StringComparison.Ordinal);
        Assert.Contains("expect-text ", all, StringComparison.Ordinal);
        Assert.Contains("expect-scene GameWin", all, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void An_example_script_of_the_docs_plays_to_its_end(int index)
    {
        var text = ScriptBlocks()[index];
        var script = temp.File($"example{index}.script");
        File.WriteAllText(script, text);
        var options = OptionsLine().Match(text);
        Assert.True(options.Success, $"example {index} does not start with its options line:\n{text}");
        var args = new List<string> { "--headless", "--script", script };
        // Keeps words that start with -- or a digit, so prose on the line is dropped: "--level 12
        // or so" passes on --level and 12.
        args.AddRange(options.Groups["options"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(static a => a.StartsWith("--", StringComparison.Ordinal) || char.IsDigit(a[0])));

        var run = ChalklineProcess.Run(temp.Path, null, args);

        Assert.True(run.Code == 0, $"example {index}:\n{text}\n{run.Describe()}");
    }

    private static List<string> ScriptBlocks()
    {
        var page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "scripts.md"));
        return [.. ScriptBlock().Matches(page).Select(static m => m.Groups["body"].Value)];
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds the solution file.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Chalkline.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// The lazy body stops at the first closing fence, and Singleline lets it span lines.
    /// </summary>
    [GeneratedRegex("```script\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex ScriptBlock();

    /// <summary>
    /// Without Multiline, ^ matches just the start of the block, so the options must be its first
    /// line.
    /// </summary>
    [GeneratedRegex("^# options: (?<options>[^\n]*)")]
    private static partial Regex OptionsLine();
}
