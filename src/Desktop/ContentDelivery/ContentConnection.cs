using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Desktop.ContentDelivery;

/// <summary>
/// One client's connection to the content server. Requests are read one after another (pipelined ones too) and each is
/// answered in full before the next is read; the connection stays open for the next unless the client asks to close it,
/// speaks HTTP/1.0 or says nothing for two minutes.
/// </summary>
/// <remarks>
/// Only GET and HEAD are served and no request may carry a body: one that announces one, a head larger than 16 KB
/// or anything else that is not a well-formed request is answered with an error and the connection is closed.
/// </remarks>
internal sealed class ContentConnection(Socket socket, ContentTree tree) : IDisposable
{
    private const int MaxHeadBytes = 16 * 1024;
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan LingerTime = TimeSpan.FromSeconds(1);

    private readonly byte[] buffer = new byte[MaxHeadBytes];
    private int filled;

    public async Task RunAsync(CancellationToken stopping)
    {
        try
        {
            socket.NoDelay = true;
            while (true)
            {
                var headLength = await ReadHeadAsync(stopping);
                if (headLength == 0) return;
                var request = headLength < 0 ? ContentRequest.TooLarge : ContentRequest.Parse(buffer.AsSpan(0, headLength));
                if (headLength > 0)
                {
                    filled -= headLength;
                    buffer.AsSpan(headLength, filled).CopyTo(buffer);
                }
                await AnswerAsync(request, stopping);
                if (!request.KeepAlive)
                {
                    await CloseAsync(stopping);
                    return;
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, was too slow, or the server stops: nothing more is owed to it.
        }
        finally
        {
            socket.Dispose();
        }
    }

    /// <summary>The length of the next request's head (through its blank line), 0 when the client is done, -1 when it is too large.</summary>
    private async Task<int> ReadHeadAsync(CancellationToken stopping)
    {
        while (true)
        {
            var end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return end + 4;
            if (filled == buffer.Length) return -1;
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(stopping);
            patience.CancelAfter(IdleTimeout);
            var read = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, patience.Token);
            if (read == 0) return 0;
            filled += read;
        }
    }

    private async Task AnswerAsync(ContentRequest request, CancellationToken stopping)
    {
        byte[] body = [];
        var status = request.Status;
        if (status == 200 && request.Path.Length > 0 && !tree.TryGet(request.Path, out body)) status = 404;
        var head = new StringBuilder(160)
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {ReasonOf(status)}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Date: {DateTimeOffset.UtcNow:R}\r\n");
        if (status == 200) head.Append("Content-Type: application/octet-stream\r\n");
        if (status == 405) head.Append("Allow: GET, HEAD\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {(status == 200 ? body.Length : 0)}\r\n");
        if (!request.KeepAlive) head.Append("Connection: close\r\n");
        head.Append("\r\n");
        await SendAsync(Encoding.ASCII.GetBytes(head.ToString()), stopping);
        if (status == 200 && !request.IsHead && body.Length > 0) await SendAsync(body, stopping);
    }

    // Closing with the client's bytes unread would reset the connection, and a reset can cost the client the answer it
    // has not read yet: the sending side is shut first, and what the client still sends is read and dropped for a while.
    private async Task CloseAsync(CancellationToken stopping)
    {
        socket.Shutdown(SocketShutdown.Send);
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        patience.CancelAfter(LingerTime);
        var drained = 0;
        int read;
        while (drained < MaxHeadBytes * 4 && (read = await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token)) > 0) drained += read;
    }

    private async Task SendAsync(ReadOnlyMemory<byte> bytes, CancellationToken stopping)
    {
        while (!bytes.IsEmpty) bytes = bytes[await socket.SendAsync(bytes, SocketFlags.None, stopping)..];
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        431 => "Request Header Fields Too Large",
        _ => "Error",
    };

    public void Dispose() => socket.Dispose();
}
