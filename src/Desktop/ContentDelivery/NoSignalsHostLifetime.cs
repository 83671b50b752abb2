using Microsoft.Extensions.Hosting;

namespace Desktop.ContentDelivery;

/// <summary>
/// The content server's host lifetime: it neither listens to Ctrl+C nor to SIGTERM, which the program owns,
/// so a signal stops the frame loop and the program stops the server with everything else.
/// </summary>
internal sealed class NoSignalsHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
