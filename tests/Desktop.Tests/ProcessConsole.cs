namespace Desktop.Tests;

/// <summary>
/// Tests that swap the process's console writers run alone: every other test writing to the console at the same
/// time would write into the swapped one.
/// </summary>
[CollectionDefinition(nameof(ProcessConsole), DisableParallelization = true)]
public sealed class ProcessConsole;
