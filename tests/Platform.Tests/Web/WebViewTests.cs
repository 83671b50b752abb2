/*
 * Checks the life of a WebView: it starts when first enabled, finishes in a later frame, and only
 * then passes addresses to its host. Most tests install a RecordingWebViewHost, which counts
 * starts, can be told to fail, and lists the addresses it was asked to show. It has to be
 * installed before the view is enabled, since enabling begins the start. WaitForInitialization
 * gives a handle that tells whether the start is done and whether it succeeded.
 */
using System.Collections;
using Platform.Web;

namespace Platform.Tests.Web;

public sealed class WebViewTests
{
    /// <summary>
    /// An empty behaviour whose only use is to run a routine from an object other than the view's.
    /// </summary>
    private sealed class Host : Behaviour;

    [Fact]
    public void The_view_starts_when_first_enabled_finishes_in_a_later_frame_and_then_loads_an_address_through_its_host()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        var holder = new SceneObject("view");
        // The object is switched off before the view is added, because adding it to an active
        // object would begin the start at once.
        holder.SetActive(false);
        var view = holder.AddComponent<WebView>();
        Assert.False(view.IsInitialized);
        Assert.Equal(0, host.Prepared);

        holder.SetActive(true);
        var initialization = view.WaitForInitialization();
        // Enabling only begins the start; the handle stays open until a frame has run.
        Assert.False(initialization.IsDone);
        engine.Frames(1);

        Assert.True(initialization.Succeeded);
        Assert.True(view.IsInitialized);
        Assert.Null(view.InitializationError);
        Assert.Equal(1, host.Prepared);
        // Enabling again, or asking again, never starts it twice.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Same(initialization, view.WaitForInitialization());
        engine.Frames(1);
        Assert.Equal(1, host.Prepared);

        view.LoadUrl("https://support.example/chat?lang=en");
        // Plain http is accepted here because the address is this machine's own.
        view.LoadUrl("http://127.0.0.1:8080/page");
        Assert.Equal(["https://support.example/chat?lang=en", "http://127.0.0.1:8080/page"], host.Shown.Select(u => u.AbsoluteUri));
        Assert.Equal("http://127.0.0.1:8080/page", view.Url);
    }

    /// <summary>
    /// The routine runs to its first yield and waits there, so nothing is recorded until frames
    /// pass. It then notes the thread and whether the view was ready, which proves that it was not
    /// resumed too early.
    /// </summary>
    [Fact]
    public void A_routine_waiting_for_the_start_resumes_on_the_main_thread_after_it_finished()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        var view = new SceneObject("view").AddComponent<WebView>();
        var runner = new SceneObject("runner").AddComponent<Host>();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var doneWhenResumed = false;
        runner.StartRoutine(Body());
        Assert.Null(resumedOn);

        engine.Frames(3);

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(mainThread, host.PreparedOnThread);
        Assert.True(doneWhenResumed);

        IEnumerator Body()
        {
            yield return view.WaitForInitialization();
            doneWhenResumed = view.IsInitialized;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// A host can fail by returning a reason or by throwing. Both must end alike: the handle is
    /// done but not successful, and the returned text or the exception's message becomes the view's
    /// error.
    /// </summary>
    [Theory]
    [InlineData("the host is missing", false)]
    [InlineData("the host failed", true)]
    public void A_failed_start_is_done_with_its_reason_and_the_view_then_refuses_to_load(string reason, bool thrown)
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine, thrown
            ? new RecordingWebViewHost { PrepareFailure = new InvalidOperationException(reason) }
            : new RecordingWebViewHost { PrepareError = reason });
        var view = new SceneObject("view").AddComponent<WebView>();
        engine.Frames(1);

        var initialization = view.WaitForInitialization();
        Assert.True(initialization.IsDone);
        Assert.False(initialization.Succeeded);
        Assert.Equal(reason, view.InitializationError);
        // The refusal repeats the reason for the failed start, so whoever calls LoadUrl learns the
        // cause from the exception.
        var refused = Assert.Throws<InvalidOperationException>(() => view.LoadUrl("https://support.example/"));
        Assert.Contains(reason, refused.Message);
        Assert.Empty(host.Shown);
    }

    /// <summary>
    /// No frame runs after the view is added, so its start is still pending when the address
    /// arrives. The refused address is neither shown nor kept in Url.
    /// </summary>
    [Fact]
    public void Loading_before_the_start_finished_is_refused()
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        var view = new SceneObject("view").AddComponent<WebView>();

        Assert.Throws<InvalidOperationException>(() => view.LoadUrl("https://support.example/"));
        Assert.Empty(host.Shown);
        Assert.Null(view.Url);
    }

    /// <summary>
    /// The rows cover missing and empty addresses, addresses without a scheme or host, schemes
    /// other than http and https, and plain http to another machine.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("support.example/chat")]
    [InlineData("/relative/page")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://support.example/")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("http://support.example/")]
    public void Anything_but_an_https_address_or_plain_http_to_this_machine_is_refused_with_the_reason(string? address)
    {
        using var engine = TestEngine.Start();
        var host = RecordingWebViewHost.Install(engine);
        var view = new SceneObject("view").AddComponent<WebView>();
        // The start must be finished first; otherwise the call would be refused with
        // InvalidOperationException for being too early, and the address would not be what is
        // tested.
        engine.Frames(1);

        // Assert.Throws wants the exact type, so even null must give a plain ArgumentException and
        // not ArgumentNullException.
        var refused = Assert.Throws<ArgumentException>(() => view.LoadUrl(address));
        Assert.StartsWith("The web view refuses the address:", refused.Message);
        Assert.Empty(host.Shown);
        Assert.Null(view.Url);
    }

    [Fact]
    public void The_engines_own_host_shows_nothing_and_logs_the_address_it_was_given()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        Assert.IsType<LoggingWebViewHost>(engine.WebViewHost);
        var view = new SceneObject("view").AddComponent<WebView>();
        engine.Frames(1);

        Assert.True(view.IsInitialized);
        view.LoadUrl("https://support.example/");
        // Url is set although this host displays nothing; the log entry is the only other trace of
        // the call.
        Assert.Equal("https://support.example/", view.Url);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("https://support.example/") && m.Contains("not shown"));
    }
}
