/*
 * Pins the public surface of Initial_EventsManager by reflection against one hand-written
 * catalogue. One test compares the events and their delegate types, another the raise methods with
 * their parameter names, and the last the remaining property, the base class and the creation
 * order. A deliberate change to the hub's events needs the same change in the catalogue, at the
 * same position.
 */
using System.Numerics;
using System.Reflection;
using Platform;
using Platform.UI;

/// <summary>The hub's public surface is called by name from downloaded code: it must not drift.</summary>
public sealed class EventsManagerContractTests
{
    /// <summary>
    /// The raise name is stored rather than derived, because two pairs do not follow the "Invoke"
    /// plus event name pattern: OnGameWithdrwal is raised by InvokeOnGameWithdrawal, and
    /// OnEnableNoDataIcon by InvokeOnEnableNoEmailDataIcon.
    /// </summary>
    private sealed record Entry(string Event, Type[] ArgumentTypes, string[] ArgumentNames, string Raise);

    /// <summary>
    /// Position matters, since the tests pair entries with reflected members by index. Names are
    /// compared letter for letter, so spellings such as OnGameWithdrwal and OnCopyAdress have to
    /// stay exactly as the hub has them.
    /// </summary>
    private static readonly Entry[] Catalogue =
    [
        new("OnAPIInitialized", [], [], "InvokeOnAPIInitialized"),
        new("OnGameWithdrwal", [], [], "InvokeOnGameWithdrawal"),
        new("OnGetBalanceByPlatform", [], [], "InvokeOnGetBalanceByPlatform"),
        new("OnGetGameDataList", [], [], "InvokeOnGetGameDataList"),
        new("OnStartActiveDialogBox", [typeof(bool)], ["i_enable"], "InvokeOnStartActiveDialogBox"),
        new("OnDialogBoxEnable", [typeof(bool)], ["open"], "InvokeOnDialogBoxEnable"),
        new("OnGetFundDetails", [], [], "InvokeOnGetFundDetails"),
        new("OnAccountLogoutCompleted", [], [], "InvokeOnAccountLogoutCompleted"),
        new("OnSetLanguage", [typeof(Initial_Language)], ["language"], "InvokeOnSetLanguage"),
        new("OnSelectLang", [typeof(Initial_SelectLangData[])], ["response"], "InvokeOnSelectLang"),
        new("OnGameSelected", [typeof(string)], ["gameId"], "InvokeOnGameSelected"),
        new("OnBackToHomeSelected", [], [], "InvokeOnBackToHomeSelected"),
        new("OnGameLoaded", [typeof(string)], ["gameId"], "InvokeOnGameLoaded"),
        new("OnGameSceneUnLoaded", [typeof(string)], ["gameId"], "InvokeOnGameSceneUnLoaded"),
        new("OnGameSceneReloaded", [typeof(string)], ["gameId"], "InvokeOnGameSceneReloaded"),
        new("OnGameSceneLoadFailed", [typeof(string)], ["gameId"], "InvokeOnGameSceneLoadFailed"),
        new("OnDllDownloaded", [typeof(bool)], ["isDone"], "InvokeOnDllDownloaded"),
        new("OnDownloadProgressUpdate", [typeof(string), typeof(float)], ["gameId", "progress"], "InvokeOnDownloadProgressUpdate"),
        new("OnShowLibraryPage", [typeof(int), typeof(int)], ["page", "id"], "InvokeOnShowLibraryPage"),
        new("OnToggleLoadingOverlay", [typeof(bool)], ["enable"], "InvokeOnToggleLoadingOverlay"),
        new("OnToggleRefreshOverlay", [typeof(bool), typeof(Vector2)], ["enable", "pos"], "InvokeOnToggleRefreshOverlay"),
        new("OnClickVipSelectable", [typeof(int)], ["index"], "InvokeOnClickVipSelectable"),
        new("OnClickMobileCountryCode", [typeof(string)], ["code"], "InvokeOnClickMobileCountryCode"),
        new("OnAccountAvatarLoaded", [typeof(Sprite)], ["sprite"], "InvokeOnAccountAvatarLoaded"),
        new("OnAccountBalanceUpdated", [typeof(double), typeof(double)], ["balance", "bonusMoney"], "InvokeOnAccountBalanceUpdated"),
        new("OnStartupLoadingUpdate", [typeof(float)], ["progress"], "InvokeOnStartupLoadingUpdate"),
        new("OnTitleScreenCompleted", [], [], "InvokeOnTitleScreenCompleted"),
        new("OnLauncherDllDownloaded", [typeof(string)], ["i_data"], "InvokeOnLauncherDllDownloaded"),
        new("OnCopyAdress", [typeof(string)], ["_address"], "InvokeOnCopyAdress"),
        new("OnClearCache", [], [], "InvokeOnClearCache"),
        new("OnToggleButtonInitialize", [typeof(bool)], ["enable"], "InvokeOnToggleButtonInitialize"),
        new("OnGetCustomerSupport", [typeof(int)], ["customerSupportId"], "InvokeOnGetCustomerSupport"),
        new("OnEnableEmailNotification", [typeof(bool)], ["i_Enable"], "InvokeOnEnableEmailNotification"),
        new("OnEnableNoDataIcon", [typeof(bool)], ["i_Enable"], "InvokeOnEnableNoEmailDataIcon"),
        new("OnEnableRedDot", [typeof(bool)], ["i_Enable"], "InvokeOnEnableRedDot"),
        new("OnEnableCsButtons", [typeof(bool)], ["i_Enable"], "InvokeOnEnableCsButtons"),
        new("OnVersionUpdateSkipped", [], [], "InvokeOnVersionUpdateSkipped"),
        new("OnDropItemSelected", [], [], "InvokeOnDropItemSelected"),
        new("OnToastShow", [], [], "InvokeOnToastShow"),
        new("OnToastHide", [], [], "InvokeOnToastHide"),
        new("OnNoInternetPromptShow", [], [], "InvokeOnNoInternetPromptShow"),
        new("OnNoInternetPromptHide", [], [], "InvokeOnNoInternetPromptHide"),
        new("OnInternetConnected", [typeof(bool)], ["state"], "InvokeOnInternetConnected"),
        new("OnEnableOneButtonOnly", [typeof(bool)], ["i_value"], "InvokeOnEnableOneButtonOnly"),
        new("OnLoginLuckyWheelComplete", [], [], "InvokeOnLoginLuckyWheelComplete"),
        new("OnErrorRefresh", [], [], "InvokeOnErrorRefresh"),
    ];

    /// <summary>
    /// DeclaredOnly leaves out what the hub inherits from its singleton base, so a member added
    /// there does not disturb these comparisons.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_hub_declares_the_46_events_with_their_argument_types_in_catalogue_order()
    {
        var events = typeof(Initial_EventsManager).GetEvents(Declared);

        // Has to come before the loop: Zip stops at the shorter sequence, so a missing or extra
        // event would go unnoticed there. Equal name lists also prove equal lengths.
        Assert.Equal(Catalogue.Select(static e => e.Event), events.Select(static e => e.Name));
        foreach (var (entry, declared) in Catalogue.Zip(events))
        {
            var invoke = declared.EventHandlerType!.GetMethod("Invoke")!;
            Assert.Equal(typeof(void), invoke.ReturnType);
            Assert.Equal(entry.ArgumentTypes, invoke.GetParameters().Select(static p => p.ParameterType));
            // Checks the delegate type itself, since a custom delegate with the same signature
            // would pass the two checks above. For OnDownloadProgressUpdate, two arguments give
            // the open type "System.Action`2", which closed over string and float becomes
            // Action<string, float>. The non-generic Action has no arity suffix and so is handled
            // apart.
            Assert.Equal(entry.ArgumentTypes.Length == 0 ? typeof(Action) : typeof(Action).Assembly.GetType($"System.Action`{entry.ArgumentTypes.Length}")!.MakeGenericType(entry.ArgumentTypes), declared.EventHandlerType);
        }
    }

    [Fact]
    public void Each_event_has_its_raise_operation_with_the_catalogue_argument_names()
    {
        // GetMethods also returns the add and remove accessors of the events and the property's
        // getter; the prefix keeps just the raise operations.
        var raises = typeof(Initial_EventsManager).GetMethods(Declared)
            .Where(static m => m.Name.StartsWith("Invoke", StringComparison.Ordinal))
            .ToArray();

        Assert.Equal(Catalogue.Select(static e => e.Raise), raises.Select(static m => m.Name));
        foreach (var (entry, raise) in Catalogue.Zip(raises))
        {
            Assert.Equal(typeof(void), raise.ReturnType);
            Assert.Equal(entry.ArgumentTypes, raise.GetParameters().Select(static p => p.ParameterType));
            // Parameter names are part of the contract too, because a caller that uses named
            // arguments stops compiling when one is renamed.
            Assert.Equal(entry.ArgumentNames, raise.GetParameters().Select(static p => p.Name));
        }
        // Index 1 is the id. A C# caller that leaves it out has the -1 compiled into its own call,
        // so callers built earlier would go on passing -1 even if the default here changed.
        var id = typeof(Initial_EventsManager).GetMethod("InvokeOnShowLibraryPage")!.GetParameters()[1];
        Assert.True(id.HasDefaultValue);
        Assert.Equal(-1, id.DefaultValue);
    }

    [Fact]
    public void The_hub_adds_only_the_startup_listener_query_and_manager_members()
    {
        // Single fails on a second public property as well as on none, so any addition has to be
        // made here knowingly.
        var property = Assert.Single(typeof(Initial_EventsManager).GetProperties(Declared));
        Assert.Equal("HasOnStartupLoadingUpdateListener", property.Name);
        Assert.Equal(typeof(bool), property.PropertyType);
        Assert.False(property.CanWrite);
        Assert.Equal(typeof(Initial_ASingleton<Initial_EventsManager>), typeof(Initial_EventsManager).BaseType);
        // With inherit set, the attribute counts whether it stands on the hub or on a base class
        // that passes it down.
        Assert.Equal(-1000, typeof(Initial_EventsManager).GetCustomAttribute<CreationOrderAttribute>(inherit: true)!.Order);
    }
}
