/*
 * Exercises a web request from Send to its final result, with the body kept in memory. Most tests
 * script a loopback server, send, and step the engine until IsDone, because results arrive in a
 * frame and not inside Send. They cover refused addresses, delivery on the main thread, broken and
 * silent servers, redirects, release, and waiting from a routine.
 */
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestTests
{
    [Theory]
    [InlineData("http://example.com/module.dll.bytes", "Plain http is refused")]
    [InlineData("http://10.0.0.1/x", "Plain http is refused")]
    [InlineData("ftp://127.0.0.1/x", "scheme 'ftp'")]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("kestro/utilities/x", "not an absolute")]
    public void Refused_addresses_end_as_connection_errors_in_a_later_frame(string url, string reason)
    {
        using var engine = TestEngine.Start();
        using var request = WebRequest.Get(url).Send();
        // Even an address that is refused outright must not be finished when Send returns, so a
        // caller has time to subscribe to Completed.
        Assert.False(request.IsDone);
        engine.Frames(1);
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(reason, request.Error);
        Assert.Null(request.Data);
        // No response was received, so there is no status to report.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void Answer_is_delivered_on_the_main_thread_with_its_bytes()
    {
        using var engine = TestEngine.Start();
        using var server = RawHttpServer.Replying("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close", "hello"u8.ToArray());
        // This thread steps the engine, so it is the one the Completed handler must run on.
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        // Starts below any frame number, so a handler that is never called fails the last
        // assertion.
        long completedInFrame = -1;
        using var request = WebRequest.Get(server.Url + "greeting").Send();
        var sentInFrame = Time.FrameCount;
        // Subscribing after Send is in time because completion comes in a later frame, which the
        // last assertion checks.
        request.Completed += _ => (completedOn, completedInFrame) = (Environment.CurrentManagedThreadId, Time.FrameCount);

        engine.RunUntil(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(5, request.DownloadedBytes);
        Assert.Equal(mainThread, completedOn);
        Assert.True(completedInFrame > sentInFrame);
    }

    [Fact]
    public void Short_body_is_a_connection_error_not_a_success()
    {
        using var engine = TestEngine.Start();
        // 40 of the 100 announced bytes arrive before the connection closes, so the response
        // starts well and breaks off.
        using var server = RawHttpServer.Replying("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close", new byte[40]);
        using var request = WebRequest.Get(server.Url).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Null(request.Data);
        Assert.True(request.DownloadProgress < 1f);
    }

    [Fact]
    public void Silent_server_ends_as_connection_error_after_the_idle_time_out()
    {
        using var engine = TestEngine.Start();
        // Set before the request is sent; 0.3 seconds stays far below the ten seconds after which
        // RunUntil gives up.
        Settings.Use([new(SettingKeys.IdleTimeoutSeconds, "0.3")]);
        // Accepts the connection but neither reads nor writes, so only the time-out can end the
        // request.
        using var server = new RawHttpServer(stream => Task.Delay(Timeout.Infinite));
        using var request = WebRequest.Get(server.Url).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("No data received", request.Error);
    }

    [Fact]
    public void Redirect_to_plain_http_off_this_machine_is_refused()
    {
        using var engine = TestEngine.Start();
        // The first address is loopback and allowed, so the refusal has to come from checking the
        // Location target.
        using var server = RawHttpServer.Replying("HTTP/1.1 302 Found\r\nLocation: http://example.com/evil\r\nContent-Length: 0", []);
        using var request = WebRequest.Get(server.Url).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("Plain http is refused for 'example.com'", request.Error);
    }

    [Fact]
    public void Redirect_on_this_machine_is_followed()
    {
        using var engine = TestEngine.Start();
        using var target = RawHttpServer.Replying("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close", "ok"u8.ToArray());
        // The target is a second server on its own port, so the body "ok" proves that the redirect
        // was followed.
        using var server = RawHttpServer.Replying($"HTTP/1.1 301 Moved\r\nLocation: {target.Url}moved\r\nContent-Length: 0", []);
        using var request = WebRequest.Get(server.Url).Send();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void Releasing_a_running_request_ends_it_without_data()
    {
        using var engine = TestEngine.Start();
        using var server = new RawHttpServer(stream => Task.Delay(Timeout.Infinite));
        // Not in a using declaration, because the release is the step under test and the result is
        // read after it.
        var request = WebRequest.Get(server.Url).Send();
        // Two frames let the request get under way before it is released.
        engine.Frames(2);
        request.Dispose();
        engine.RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("released", request.Error);
        Assert.Null(request.Data);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var engine = TestEngine.Start();
        // The request is still unfinished when Send is called again, as no frame has been stepped.
        using var request = WebRequest.Head("https://127.0.0.1:1/").Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void A_routine_waits_for_the_request()
    {
        using var engine = TestEngine.Start();
        using var server = RawHttpServer.Replying("HTTP/1.1 404 Not Found\r\nContent-Length: 4\r\nConnection: close", "gone"u8.ToArray());
        var host = new SceneObject("host").AddComponent<Waiter>();
        host.Url = server.Url;
        host.StartRoutine(host.Fetch());
        // One frame suffices for all three fields: the routine assigns them together, and the
        // condition is checked only between frames.
        engine.RunUntil(() => host.Seen is not null);
        Assert.Equal(WebRequestResult.ProtocolError, host.Seen);
        Assert.Equal("HTTP 404 Not Found", host.Error);
        // An error status still delivers the body the server sent with it.
        Assert.Equal(Encoding.UTF8.GetBytes("gone"), host.Body);
    }

    /// <summary>
    /// Copies the outcome into fields, because the request is disposed when the routine ends. Seen
    /// stays null until then.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public string Url = "";
        public WebRequestResult? Seen;
        public string? Error;
        public byte[]? Body;

        public System.Collections.IEnumerator Fetch()
        {
            using var request = WebRequest.Get(Url);
            // Yielding what Send returns suspends the routine until the request is done.
            yield return request.Send();
            (Seen, Error, Body) = (request.Result, request.Error, request.Data);
        }
    }
}
