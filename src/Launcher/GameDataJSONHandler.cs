/// <summary>The module's entry point for the shell: its configuration text, with the launcher record under "launcherData".</summary>
public static class GameDataJSONHandler
{
    // Keep in step with ContentDeliveryTree.targets, which names the files of this release.
    private const string Json = """
        {"launcherData": {"forceUpdate": "false", "needUpgrade": false, "bundleName": "velmarin-", "buildVersion": "3", "bundleVersion": "12", "dllVersion": "7"}}
        """;

    public static string GetGameDataJSON() => Json;
}
