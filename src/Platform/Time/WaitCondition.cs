namespace Platform;

/// <summary>A wait until a condition reaches the expected value.</summary>
public sealed class WaitCondition(Func<bool> condition, bool expected)
{
    internal bool IsSatisfied => condition() == expected;
}
