using System.Diagnostics;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// The one way the headless clients wait for the server: tick, give the network a millisecond of real time, and look
/// again, until the condition holds or the bound of real time is over.
/// </summary>
public static class Waiting
{
    public static void Until(Func<bool> condition, Action tick, TimeSpan bound, Func<string> failure)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > bound) throw new TimeoutException(failure());
            tick();
            Thread.Sleep(1);
        }
    }
}
