namespace Module.Tests;

/// <summary>A module's manager on the shell's single-instance base, overriding the hooks the shell's managers override.</summary>
public sealed class ModuleManager : Initial_ASingleton<ModuleManager>
{
    protected override void OnAwake() => ModuleJournal.Write("Manager.OnAwake");

    protected override bool SurvivesSceneLoads()
    {
        ModuleJournal.Write("Manager.SurvivesSceneLoads");
        return true;
    }

    protected override void Start() => ModuleJournal.Write("Manager.Start");
}
