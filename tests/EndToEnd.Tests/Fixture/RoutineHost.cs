using Platform;

namespace EndToEnd.Tests.Fixture;

/// <summary>A bare component to run routines on.</summary>
internal sealed class RoutineHost : Behaviour;
