/*
 * Checks when JobCounter fires its begin, one-shot and end callbacks as jobs start, nest and
 * finish. The tests drive BeginJob and EndJob by hand and compare the entries the callbacks append
 * to _calls, so order is tested as well as count. xUnit builds a new instance of the class per
 * test, so the log starts empty.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Core.Coordination;

public sealed class JobCounterTests
{
    private readonly List<string> _calls = new();

    private JobCounter MakeCounter() => new(() => _calls.Add("begin"), () => _calls.Add("end"));

    [Fact]
    public void OneShotCallbacksRunInOrderAtTheLastEndThenTheEndCallback()
    {
        var counter = MakeCounter();

        counter.BeginJob(() => _calls.Add("a"));
        counter.BeginJob(() => _calls.Add("b"));
        Assert.True(counter._pHasJobs);
        counter.EndJob();
        Assert.Equal(new[] { "begin" }, _calls);
        counter.EndJob();

        Assert.Equal(new[] { "begin", "a", "b", "end" }, _calls);
        Assert.False(counter._pHasJobs);
    }

    [Fact]
    public void CallbackThatBeginsAJobOpensANewBusyPeriodWithItsOwnCallbacks()
    {
        var counter = MakeCounter();
        counter.BeginJob(() =>
        {
            _calls.Add("a");
            counter.BeginJob(() => _calls.Add("c"));
        });

        // Closing the period runs "a", whose nested BeginJob logs "begin" before the old period's
        // "end"; "c" belongs to the new period and waits for the next EndJob.
        counter.EndJob();
        Assert.Equal(new[] { "begin", "a", "begin", "end" }, _calls);
        Assert.True(counter._pHasJobs);

        counter.EndJob();
        Assert.Equal(new[] { "begin", "a", "begin", "end", "c", "end" }, _calls);
    }

    [Fact]
    public void EndWithoutBeginIsIgnored()
    {
        var counter = MakeCounter();
        // A count that dropped to -1 here would spoil the begin and end pair that follows.
        counter.EndJob();
        counter.BeginJob();
        counter.EndJob();
        counter.EndJob();

        Assert.Equal(new[] { "begin", "end" }, _calls);
    }

    [Fact]
    public void CallbacksOfAFinishedPeriodDoNotRunAgain()
    {
        var counter = new JobCounter(() => _calls.Add("end"));
        counter.BeginJob(() => _calls.Add("a"));
        counter.EndJob();
        counter.BeginJob();
        counter.EndJob();

        Assert.Equal(new[] { "a", "end", "end" }, _calls);
    }
}
