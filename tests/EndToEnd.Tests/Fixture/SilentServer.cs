/*
 * Accepts connections on a loopback port and keeps them open without reading or writing, so a
 * client waits until it gives up. The accept loop starts in the constructor and runs until Dispose
 * cancels it and closes the connections.
 */
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests.Fixture;

/// <summary>A listener on 127.0.0.1 that takes every connection and never answers, like a content host that hangs.</summary>
internal sealed class SilentServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        _ = HoldConnections();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    private async Task HoldConnections()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // The reference keeps the connection from being closed by finalization.
                lock (held) held.Add(client);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var client in held) client.Dispose();
        }
        stop.Dispose();
    }
}
