using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Desktop.ContentDelivery;

/// <summary>
/// A Kestrel server on 127.0.0.1 (a free port) that serves a content tree by GET and HEAD with Content-Length.
/// The root answers 200 with an empty body, so it also serves as the connectivity probe.
/// Its port listens from the moment it is made, and connections wait in the port's queue until it serves a tree.
/// An optional interceptor sees every request first and may answer it itself or pass it on.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private const int Backlog = 512;

    private readonly Socket listener;
    private readonly Func<HttpContext, Func<Task>, Task>? intercept;
    private readonly Lock gate = new();
    private KestrelServer? kestrel;
    private ContentTree? tree;
    private bool disposed;

    private ContentServer(Socket listener, Func<HttpContext, Func<Task>, Task>? intercept)
    {
        this.listener = listener;
        this.intercept = intercept;
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/";
    }

    /// <summary>The server's address, ending with '/'.</summary>
    public string BaseUrl { get; }

    /// <summary>The tree it serves; only once it serves one.</summary>
    public ContentTree Tree => tree ?? throw new InvalidOperationException("The content server serves no tree yet.");

    /// <summary>Takes a free port on 127.0.0.1 and listens on it; nothing is answered before <see cref="Serve"/>.</summary>
    public static ContentServer Listen(Func<HttpContext, Func<Task>, Task>? intercept = null)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(Backlog);
            return new ContentServer(listener, intercept);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
    }

    /// <summary>A server that already answers from <paramref name="tree"/>.</summary>
    public static ContentServer Start(ContentTree tree, Func<HttpContext, Func<Task>, Task>? intercept = null)
    {
        var server = Listen(intercept);
        try
        {
            server.Serve(tree);
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Starts answering from <paramref name="tree"/>, the connections that waited first; from any thread. A disposed server stays shut.</summary>
    public void Serve(ContentTree tree)
    {
        lock (gate)
        {
            if (disposed) return;
            if (kestrel is not null) throw new InvalidOperationException("The content server already serves a tree.");
            var options = new KestrelServerOptions();
            options.Listen((IPEndPoint)listener.LocalEndPoint!);
            // Kestrel takes over the socket that has listened all along, so no connection is ever refused.
            var transport = new SocketTransportOptions { Backlog = Backlog, CreateBoundListenSocket = _ => listener };
            kestrel = new KestrelServer(Options.Create(options), new SocketTransportFactory(Options.Create(transport), NullLoggerFactory.Instance), NullLoggerFactory.Instance);
            this.tree = tree;
            kestrel.StartAsync(new ContentApplication(tree, intercept), CancellationToken.None).GetAwaiter().GetResult();
        }
    }

    /// <summary>Answers a request from the tree: 404 for an unknown path, 405 for methods other than GET and HEAD.</summary>
    public static async Task Serve(HttpContext context, ContentTree tree)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        var path = request.Path.Value?.TrimStart('/') ?? "";
        byte[] bytes;
        if (path.Length == 0) bytes = [];
        else if (!tree.TryGet(path, out bytes))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            response.ContentLength = 0;
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/octet-stream";
        response.ContentLength = bytes.Length;
        if (HttpMethods.IsHead(request.Method)) return;
        await response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (kestrel is { } server)
            {
                using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
                {
                    server.StopAsync(patience.Token).GetAwaiter().GetResult();
                }
                server.Dispose();
            }
            listener.Dispose();
        }
    }
}
