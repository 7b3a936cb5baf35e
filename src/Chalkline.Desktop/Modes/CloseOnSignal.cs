using System.Runtime.InteropServices;
using Chalkline.Desktop.Host;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Turns Ctrl+C in the terminal (and a polite kill) into closing the window after the current
/// frame, so the run ends as if the window were closed: the store is saved, a recording written.
/// </summary>
public sealed class CloseOnSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new(2);
    private volatile bool signalled;

    public CloseOnSignal(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second signal while closing ends the process the usual way.
                    context.Cancel = !signalled;
                    signalled = true;
                    host.RequestClose();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the window can still be closed.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}
