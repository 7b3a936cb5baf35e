using System.Diagnostics;

namespace Chalkline.Tests.Desktop;

/// <summary>What a run of the built game printed and how it ended.</summary>
internal sealed record ProcessRun(int Code, string Output, string Error)
{
    public string Describe() => $"exit {Code}\nstdout:\n{Output}\nstderr:\n{Error}";
}
