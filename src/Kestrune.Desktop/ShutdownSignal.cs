using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// Turns SIGTERM, Ctrl-C (SIGINT) and a closed terminal (SIGHUP) into a request to close the
/// window, so the process ends through the same shutdown as the close button and the game
/// gets to save.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public ShutdownSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; the close button still works.
            }
        }
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
