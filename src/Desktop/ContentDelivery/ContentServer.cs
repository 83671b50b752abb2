using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Desktop.ContentDelivery;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 (a free port) that serves a content tree by GET and HEAD with Content-Length.
/// The root answers 200 with an empty body, so it also serves as the connectivity probe.
/// Its port listens from the moment it is made, and connections wait in the port's queue until it serves a tree.
/// </summary>
/// <remarks>
/// It only ever serves this machine's own files to this machine, so it speaks the small part of HTTP/1.1 a download
/// needs (see <see cref="ContentConnection"/>), which costs a fraction of the memory and start-up of a general server.
/// </remarks>
internal sealed class ContentServer : IDisposable
{
    private const int Backlog = 512;

    private readonly Socket listener;
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<ContentConnection, byte> connections = new();
    private ContentTree? tree;
    private Task? accepting;
    private bool disposed;

    private ContentServer(Socket listener)
    {
        this.listener = listener;
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/";
    }

    /// <summary>The server's address, ending with '/'.</summary>
    public string BaseUrl { get; }

    /// <summary>The tree it serves; only once it serves one.</summary>
    public ContentTree Tree => tree ?? throw new InvalidOperationException("The content server serves no tree yet.");

    /// <summary>Takes a free port on 127.0.0.1 and listens on it; nothing is answered before <see cref="Serve"/>.</summary>
    public static ContentServer Listen()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(Backlog);
            return new ContentServer(listener);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
    }

    /// <summary>A server that already answers from <paramref name="tree"/>.</summary>
    public static ContentServer Start(ContentTree tree)
    {
        var server = Listen();
        server.Serve(tree);
        return server;
    }

    /// <summary>Starts answering from <paramref name="tree"/>, the connections that waited first; from any thread. A disposed server stays shut.</summary>
    public void Serve(ContentTree tree)
    {
        lock (gate)
        {
            if (disposed) return;
            if (this.tree is not null) throw new InvalidOperationException("The content server already serves a tree.");
            this.tree = tree;
            accepting = Task.Run(() => AcceptAsync(tree));
        }
    }

    private async Task AcceptAsync(ContentTree served)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var connection = new ContentConnection(socket, served);
            connections[connection] = 0;
            _ = Task.Run(async () =>
            {
                await connection.RunAsync(stopping.Token);
                connections.TryRemove(connection, out _);
            });
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        stopping.Cancel();
        listener.Dispose();
        accepting?.Wait(TimeSpan.FromSeconds(2));
        foreach (var connection in connections.Keys) connection.Dispose();
    }
}
