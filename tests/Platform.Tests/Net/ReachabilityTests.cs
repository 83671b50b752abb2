/*
 * Checks that a reachability override answers while its engine runs and is gone under the next
 * one, where the network interfaces decide again.
 */
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class ReachabilityTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Override_answers_until_the_next_engine(NetworkReachability value)
    {
        using (TestEngine.Start())
        {
            Reachability.Override = value;
            Assert.Equal(value, Reachability.Current);
        }
        // The first engine is already disposed here, so a surviving override would show.
        using var engine = TestEngine.Start();
        Assert.Null(Reachability.Override);
        Assert.Equal(Reachability.FromInterfaces(), Reachability.Current);
    }
}
