/*
 * Talks to the content server over raw sockets, so the tests see the exact bytes of its answers,
 * including when it closes the connection. Most tests pass a hand-written request to Exchange,
 * which collects everything up to the close, and SplitAnswer then parts head from body. The last
 * test uses HttpClient instead, to cover an ordinary client and a stopped server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Desktop.ContentDelivery;

namespace EndToEnd.Tests;

/// <summary>The program's own content server as a client on the wire sees it.</summary>
public sealed class ContentServerProtocolTests : IDisposable
{
    /// <summary>
    /// Twelve ASCII bytes, which is where the expected Content-Length of 12 comes from.
    /// </summary>
    private static readonly byte[] Module = Encoding.ASCII.GetBytes("module bytes");

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own server and one may
    /// stop it without disturbing the others. The space in the first key makes requests depend on
    /// %20 being decoded.
    /// </summary>
    private readonly ContentServer server = ContentServer.Start(new ContentTree(new Dictionary<string, byte[]>
    {
        ["kestro/a b.dll.bytes"] = Module,
        ["kestro/empty"] = [],
    }));

    /// <summary>
    /// Exchange returns only when the server closes, so each request must bring that about: by
    /// Connection: close, by HTTP/1.0 without keep-alive, or by being refused. The refused cases
    /// that expect a Connection: close header do not ask for it themselves.
    /// </summary>
    [Theory]
    [InlineData("GET /kestro/a%20b.dll.bytes HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 12", "module bytes")]
    [InlineData("GET /kestro/a%20b.dll.bytes?v=3 HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 12", "module bytes")]
    [InlineData("GET http://127.0.0.1/kestro/a%20b.dll.bytes HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 12", "module bytes")]
    [InlineData("HEAD /kestro/a%20b.dll.bytes HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 12", "")]
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 0", "")]
    [InlineData("GET /kestro/empty HTTP/1.0\r\n\r\n", "HTTP/1.1 200 OK", "Content-Length: 0", "")]
    [InlineData("GET /kestro/missing HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", "HTTP/1.1 404 Not Found", "Content-Length: 0", "")]
    [InlineData("POST /kestro/empty HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", "HTTP/1.1 405 Method Not Allowed", "Allow: GET, HEAD", "")]
    [InlineData("GET /kestro/empty HTTP/1.1\r\nHost: x\r\nContent-Length: 5\r\n\r\nhello", "HTTP/1.1 400 Bad Request", "Connection: close", "")]
    [InlineData("GET /kestro/empty HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", "HTTP/1.1 400 Bad Request", "Connection: close", "")]
    [InlineData("GET /kestro/empty HTTP/2.0\r\n\r\n", "HTTP/1.1 400 Bad Request", "Connection: close", "")]
    [InlineData("GARBAGE\r\n\r\n", "HTTP/1.1 400 Bad Request", "Connection: close", "")]
    [InlineData("GET /kestro/empty HTTP/1.1\r\nno colon here\r\n\r\n", "HTTP/1.1 400 Bad Request", "Connection: close", "")]
    [InlineData("GET /%zz HTTP/1.1\r\nConnection: close\r\n\r\n", "HTTP/1.1 404 Not Found", "Content-Length: 0", "")]
    public void A_request_gets_its_answer_and_the_connection_ends_when_asked_or_when_the_request_is_refused(
        string request, string statusLine, string header, string body)
    {
        var (head, answer) = SplitAnswer(Exchange(Encoding.ASCII.GetBytes(request)));

        Assert.StartsWith(statusLine + "\r\n", head);
        // The line breaks on both sides force a whole-line match, so "Content-Length: 12" cannot
        // pass on "Content-Length: 120". The last header matches too, because SplitAnswer leaves
        // its line break in the head.
        Assert.Contains("\r\n" + header + "\r\n", head);
        Assert.Equal(body, answer);
    }

    [Fact]
    public void Pipelined_requests_on_one_connection_are_answered_in_order()
    {
        // All three requests go out in one send. Only the last asks for a close, so an early close
        // would lose answers and fail the status check.
        var requests = "GET /kestro/a%20b.dll.bytes HTTP/1.1\r\nHost: x\r\n\r\n"
            + "HEAD /kestro/missing HTTP/1.1\r\nHost: x\r\n\r\n"
            + "GET /kestro/a%20b.dll.bytes HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n";

        var text = Encoding.ASCII.GetString(Exchange(Encoding.ASCII.GetBytes(requests)));

        // A body has no line break after it, so the next status line follows "module bytes"
        // directly; the pattern is therefore not anchored to the start of a line.
        var statuses = Regex.Matches(text, @"HTTP/1\.1 \d{3} [A-Za-z ]+(?=\r\n)").Select(m => m.Value).ToList();
        Assert.Equal(["HTTP/1.1 200 OK", "HTTP/1.1 404 Not Found", "HTTP/1.1 200 OK"], statuses);
        Assert.Equal(2, CountOf(text, "module bytes"));
    }

    [Fact]
    public void A_head_larger_than_the_server_reads_is_refused_and_the_connection_closed()
    {
        // The filler alone is 20,000 bytes, sent as one header in an otherwise valid request, so
        // size is the only reason to refuse it.
        var request = "GET / HTTP/1.1\r\nHost: x\r\nX-Filler: " + new string('a', 20_000) + "\r\n\r\n";

        var (head, _) = SplitAnswer(Exchange(Encoding.ASCII.GetBytes(request)));

        Assert.StartsWith("HTTP/1.1 431 ", head);
        Assert.Contains("\r\nConnection: close\r\n", head);
    }

    [Fact]
    public async Task A_plain_http_client_reuses_its_connection_and_a_stopped_server_takes_no_more()
    {
        using var client = new HttpClient();
        for (var i = 0; i < 3; i++) Assert.Equal(Module, await client.GetByteArrayAsync(server.BaseUrl + "kestro/a%20b.dll.bytes"));

        // The test class disposes the server again afterwards, so ContentServer.Dispose must bear
        // a second call, and BaseUrl must stay readable after the first.
        server.Dispose();

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.GetByteArrayAsync(server.BaseUrl + "kestro/a%20b.dll.bytes"));
    }

    public void Dispose() => server.Dispose();

    // Sends the bytes, then reads until the server closes the connection.
    private byte[] Exchange(byte[] request)
    {
        // If the server keeps the connection open, Receive throws after 5 seconds with a timeout
        // error, which the filter below does not catch. The test then fails instead of hanging.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, new Uri(server.BaseUrl).Port));
        socket.Send(request);
        using var answer = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        try
        {
            while ((read = socket.Receive(buffer)) > 0) answer.Write(buffer, 0, read);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
        {
            // The server closed with bytes of ours unread; what it sent before is what counts.
        }
        return answer.ToArray();
    }

    private static (string Head, string Body) SplitAnswer(byte[] answer)
    {
        var text = Encoding.ASCII.GetString(answer);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.True(end >= 0, $"No complete head in: {text}");
        // The head keeps the line break of its last header and loses only the empty line. For
        // "A\r\nB\r\n\r\nxy", end is 4, the head is "A\r\nB\r\n" and the body, from index 8, is
        // "xy".
        return (text[..(end + 2)], text[(end + 4)..]);
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // Steps past each match, so overlapping ones count once: "aa" occurs twice in "aaaa". The
        // part must not be empty, or the search would stay in place forever.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
