/*
 * Runs requests against a scripted loopback server with the body directed to a file, and checks
 * both the reported result and what is left on disk. Each test starts an engine, scripts the
 * server, sends the request and steps frames until it is done. The outcomes covered are success, a
 * short body, an error status, release midway and a path that cannot be written.
 */
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>A request whose body goes to a file as it arrives: whole on success, gone on any other end.</summary>
public sealed class WebRequestBodyFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so every case gets an empty folder of its own,
    /// which Dispose deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kestro-body").FullName;

    private string Target => Path.Combine(folder, "body.bin");

    // More than two of the chunks the body is written in, and a part of one.
    private static readonly byte[] Body = Enumerable.Range(0, (5 << 20) / 2 + 12_345).Select(i => (byte)(i * 31 + (i >> 12))).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_body_is_written_to_the_file_whole_replacing_what_was_there(bool announcedLength)
    {
        using var engine = TestEngine.Start();
        // Without a Content-Length only the closed connection marks the end of the body, so the
        // request learns the size when it is over.
        var head = announcedLength ? $"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\nConnection: close" : "HTTP/1.1 200 OK\r\nConnection: close";
        using var server = RawHttpServer.Replying(head, Body);
        // Old content that must not survive, neither in front of the new body nor instead of it.
        File.WriteAllBytes(Target, [9, 9, 9]);

        using var request = WebRequest.Get(server.Url).WriteBodyTo(Target).Send();
        engine.RunUntil(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Target, request.BodyFile);
        // The body went to the file, so no copy is offered in memory.
        Assert.Null(request.Data);
        Assert.Null(request.Text);
        Assert.Equal(Body.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(Body, File.ReadAllBytes(Target));
    }

    /// <summary>
    /// Each row holds the situation, the expected result and a fragment to find in the error.
    /// </summary>
    public static TheoryData<string, WebRequestResult, string> Failures => new()
    {
        { "short body", WebRequestResult.ConnectionError, "" },
        { "error status", WebRequestResult.ProtocolError, "HTTP 404 Not Found" },
        { "released", WebRequestResult.ConnectionError, "released" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_that_does_not_succeed_leaves_no_file(string situation, WebRequestResult expected, string error)
    {
        using var engine = TestEngine.Start();
        // The short body announces all of Body but sends half of it. The released case sends
        // 100,000 bytes and then stalls without closing, so only Dispose can end that request.
        using var server = situation switch
        {
            "short body" => RawHttpServer.Replying($"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\nConnection: close", Body[..(Body.Length / 2)]),
            "error status" => RawHttpServer.Replying("HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close", "not found"u8.ToArray()),
            _ => new RawHttpServer(async stream =>
            {
                await RawHttpServer.ReadHead(stream);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\n\r\n"));
                await stream.WriteAsync(Body.AsMemory(0, 100_000));
                await Task.Delay(Timeout.Infinite);
            }),
        };

        var request = WebRequest.Get(server.Url).WriteBodyTo(Target).Send();
        if (situation == "released")
        {
            // Waiting for the first bytes makes sure the release happens in the middle of the
            // body.
            engine.RunUntil(() => request.DownloadedBytes > 0);
            request.Dispose();
        }
        // The released request is also stepped to its end, since its result is read only once
        // IsDone holds.
        engine.RunUntil(() => request.IsDone);

        Assert.Equal(expected, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Data);
        Assert.False(File.Exists(Target), situation);
        // The folder must be empty altogether, so a partial file under another name would fail
        // too.
        Assert.Empty(Directory.GetFiles(folder));
        // In the released case this is a second Dispose, which must be harmless.
        request.Dispose();
    }

    [Fact]
    public void A_file_that_cannot_be_written_ends_the_request_as_a_data_processing_error_naming_it()
    {
        using var engine = TestEngine.Start();
        using var server = RawHttpServer.Replying($"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\nConnection: close", Body);
        // The parent folder is never created, so the file cannot be opened although the server
        // answers properly.
        var nowhere = Path.Combine(folder, "missing", "body.bin");

        using var request = WebRequest.Get(server.Url).WriteBodyTo(nowhere).Send();
        engine.RunUntil(() => request.IsDone);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains($"The body cannot be written to '{nowhere}'", request.Error);
    }

    [Fact]
    public void The_file_is_chosen_before_the_request_is_sent()
    {
        using var engine = TestEngine.Start();
        // No server is needed: the engine is not stepped, and WriteBodyTo has to throw merely
        // because Send was called.
        using var request = WebRequest.Head("https://127.0.0.1:1/").Send();
        Assert.Throws<InvalidOperationException>(() => request.WriteBodyTo(Target));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
