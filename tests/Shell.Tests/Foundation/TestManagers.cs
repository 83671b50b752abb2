/*
 * Supplies the managers and the reading component that the registration tests add to scene
 * objects. Each manager passes itself as the type argument of Initial_ASingleton, which gives
 * every class its own Instance, and its hooks count or throw so that a test can see whether the
 * base class called them.
 */
using Platform;

/// <summary>Managers for the registration tests: they count their creation hooks and survival questions.</summary>
internal sealed class FirstTestManager : Initial_ASingleton<FirstTestManager>
{
    public int AwakeCount { get; private set; }

    protected override void OnAwake() => AwakeCount++;
}

internal sealed class SecondTestManager : Initial_ASingleton<SecondTestManager>
{
    public int AwakeCount { get; private set; }

    protected override void OnAwake() => AwakeCount++;
}

internal sealed class SurvivingTestManager : Initial_ASingleton<SurvivingTestManager>
{
    public int SurvivalAsked { get; private set; }

    protected override void OnAwake()
    {
    }

    protected override bool SurvivesSceneLoads()
    {
        SurvivalAsked++;
        return true;
    }
}

internal sealed class FailingTestManager : Initial_ASingleton<FailingTestManager>
{
    public int SurvivalAsked { get; private set; }

    protected override void OnAwake() => throw new InvalidOperationException("creation failed");

    /// <summary>
    /// The answer would be yes, so an unmarked object shows that the question was not reached after
    /// the failed hook.
    /// </summary>
    protected override bool SurvivesSceneLoads()
    {
        SurvivalAsked++;
        return true;
    }
}

/// <summary>An ordinary component that reads a manager in its own creation step.</summary>
internal sealed class ManagerReader : Component
{
    public FirstTestManager? SeenInAwake { get; private set; }

    /// <summary>
    /// Keeps what Instance returned at this moment; a manager registered later does not change it.
    /// </summary>
    protected override void Awake() => SeenInAwake = FirstTestManager.Instance;
}
