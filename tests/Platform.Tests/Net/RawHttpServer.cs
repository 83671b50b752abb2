/*
 * Accepts loopback connections in a background loop and hands each one's stream to the script
 * given to the constructor. Scripts run on the thread pool, so one that never finishes does not
 * hold up the next connection. The loop starts with the constructor, and Dispose stops it and
 * closes the accepted clients, whose list both sides use under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>A loopback TCP listener that answers every connection with a script: for the request's edges without a web server.</summary>
internal sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<NetworkStream, Task> answer;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];

    public RawHttpServer(Func<NetworkStream, Task> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// The head is passed without its closing line breaks, which are added here. Closing the stream
    /// ends a body that has no Content-Length.
    /// </summary>
    public static RawHttpServer Replying(string head, byte[] body) =>
        new(async stream =>
        {
            // Closing a socket with unread input can reset the connection and lose the answer, so
            // the request is read first.
            await ReadHead(stream);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"));
            await stream.WriteAsync(body);
            stream.Close();
        });

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Reads byte by byte so that nothing after the blank line is consumed; it also returns when
    /// the peer closes early.
    /// </summary>
    public static async Task ReadHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n') return;
        }
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (clients) clients.Add(client);
                // A peer hanging up, or Dispose closing the stream under a script, ends that
                // script quietly.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await answer(client.GetStream());
                    }
                    catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                    {
                    }
                });
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (var client in clients) client.Dispose();
        }
    }
}
