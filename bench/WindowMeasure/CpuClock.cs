namespace WindowMeasure;

/// <summary>CPU time (user and system, all threads) a running process has used so far, from /proc.</summary>
internal static class CpuClock
{
    // Linux reports these times in clock ticks of 1/100 s on every common build (USER_HZ).
    private const double TicksPerSecond = 100;

    /// <summary>CPU seconds used by process <paramref name="pid"/>; null once it has ended.</summary>
    public static double? SecondsOf(int pid)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return null;
        }
        // The command name in parentheses may hold spaces; the fields after it are plain.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
    }
}
