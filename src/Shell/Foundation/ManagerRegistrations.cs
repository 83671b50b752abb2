/// <summary>
/// Every manager class's way back to "no registered instance". Registrations are never cleared while
/// the game runs; tests use this to start each case clean.
/// </summary>
internal static class ManagerRegistrations
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = [];

    public static void Add(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAllForTests()
    {
        lock (Gate)
        {
            foreach (var reset in Resets) reset();
        }
    }
}
