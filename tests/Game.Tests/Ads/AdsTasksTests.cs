/*
 * Checks that a task handed to AdsTasks.Forget has its fault logged as an error with the given
 * label and the exception's type and message, whether it faults later or has faulted already.
 */
using Erasewise.Engine;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Ads;

public class AdsTasksTests
{
    [Fact]
    public void FaultsOfForgottenWaitsAreLoggedNotLost()
    {
        using var h = new AdsHost();
        async Task Failing()
        {
            await EngineTask.Delay(100);
            throw new InvalidOperationException("hold broke");
        }
        AdsTasks.Forget(Failing(), "ShowingHold");
        AdsTasks.Forget(Task.FromException(new TimeoutException("at once")), "ResumeCheck");
        // Half a second outlasts the 100 ms delay, so the late fault is logged as well.
        h.Run(0.5f);

        var errors = h.Lines(LogLevel.Error).ToList();
        Assert.Contains("Orvane SDK: ShowingHold failed: InvalidOperationException: hold broke", errors);
        Assert.Contains("Orvane SDK: ResumeCheck failed: TimeoutException: at once", errors);
    }
}
