/*
 * Loads the real PreloaderScene from the repository's desktop content and checks the two customer
 * service popups it registers. The scene folder is found by walking up from the test's output
 * folder, and Below flattens a popup's object tree so that parts can be counted wherever they are
 * nested. After the static checks, the chooser is shown with the no-internet flag.
 */
using Platform;
using Platform.Web;

public sealed class ShippedCustomerServiceTests
{

    [Fact]
    public void The_first_scene_registers_both_popups_with_their_texts_on_the_customer_service_rows()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        RecordingWebViewHost.Install(engine);
        Screen.Set(1080, 1920);
        SceneManager.AddSource(new DirectorySceneSource(Path.Combine(RepositoryRoot(), "src", "Desktop", "Content")));
        SceneManager.LoadScene("PreloaderScene");
        engine.Frames(3);

        var manager = Initial_PopupsManager.Instance;
        var chooser = Assert.IsType<Initial_CustomerServiceHandler>(manager.GetPopup(Initial_EPopupKey.CUSTOMER_SERVICE));
        var page = Assert.IsType<Initial_CustomerServicePageHandler>(manager.GetPopup(Initial_EPopupKey.CUSTOMER_PAGE));
        // Compared in order: row 432 belongs last, after 442.
        Assert.Equal([436, 437, 438, 439, 440, 441, 442, 432], chooser.GetComponent<Initial_LanguageHandler>()!.TextRows!);
        Assert.Equal([443, 444, 445], page.GetComponent<Initial_LanguageHandler>()!.TextRows!);
        Assert.Equal(3, Below(chooser.SceneObject).Count(o => o.GetComponent<Initial_CustomerSupportItem>() is not null));
        var view = Assert.Single(Below(page.SceneObject), o => o.GetComponent<WebView>() is not null);
        Assert.False(view.ActiveSelf);

        manager.ShowPopup(Initial_EPopupKey.CUSTOMER_SERVICE, new Initial_Payload().AddParam(Initial_EPayloadKey.CustomerServiceNoInternet, true), true);
        engine.Frames(3);
        // With the no-internet flag set, one button is expected, although the popup holds three
        // support items.
        Assert.Equal(1, chooser.ButtonCount);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Depth first, each object ahead of its own descendants; the starting parent is not included.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject parent) =>
        parent.Children.Where(c => c.IsAlive).SelectMany(c => Below(c).Prepend(c));

    private static string RepositoryRoot()
    {
        // Parent is null at the drive's root, which ends the walk and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestro.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("Kestro.slnx not found above the test's folder.");
    }
}
