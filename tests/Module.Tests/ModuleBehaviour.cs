/*
 * Writes "Tag.Hook" to ModuleJournal for the hooks it overrides; the journal drops a line equal to
 * its last, so many updates in a row leave one.
 */
using Platform;

namespace Module.Tests;

/// <summary>A module's component that overrides every engine hook the shell's components override.</summary>
public sealed class ModuleBehaviour : Behaviour
{
    /// <summary>
    /// Filled from the scene's "fields" before Awake, whose line already carries it.
    /// </summary>
    public string Tag = "";

    protected override void Awake() => ModuleJournal.Write($"{Tag}.Awake");

    protected override void OnEnable() => ModuleJournal.Write($"{Tag}.OnEnable");

    protected override void Start() => ModuleJournal.Write($"{Tag}.Start");

    protected override void Update() => ModuleJournal.Write($"{Tag}.Update");

    protected override void OnRectChanged() => ModuleJournal.Write($"{Tag}.OnRectChanged");

    protected override void OnDisable() => ModuleJournal.Write($"{Tag}.OnDisable");

    protected override void OnDestroy() => ModuleJournal.Write($"{Tag}.OnDestroy");
}
