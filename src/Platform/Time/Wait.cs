namespace Platform;

/// <summary>Waits a routine can yield. Every wait resumes in a later frame.</summary>
public static class Wait
{
    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> holds.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, expected: true);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> no longer holds.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, expected: false);
}
