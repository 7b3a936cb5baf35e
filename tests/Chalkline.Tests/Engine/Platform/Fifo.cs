using System.Diagnostics;

namespace Chalkline.Tests.Engine.Platform;

/// <summary>Makes a named pipe: a file that blocks whoever opens it for reading until a writer comes.</summary>
public static class Fifo
{
    // Only a guard so a regression fails instead of wedging the run; a healthy call returns at once.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Make(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("could not start mkfifo");
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Runs what may open a FIFO, failing the test rather than hanging when it blocks.</summary>
    public static T Within<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(Patience), "blocked opening a FIFO");
        return task.Result;
    }
}
