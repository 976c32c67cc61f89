namespace Corvane.Shell.Tests.Update;

public sealed class BackgroundThreadsTests
{
    /// <summary>More or fewer threads than items: each item is worked once, and the call returns only once all are.</summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(3, 8)]
    [InlineData(5000, 7)]
    [InlineData(10, 0)]
    public void Every_item_is_worked_exactly_once_before_the_call_returns(int count, int threads)
    {
        var worked = new int[count];
        BackgroundThreads.ForEach(Enumerable.Range(0, count).ToArray(), threads, i => Interlocked.Increment(ref worked[i]));
        Assert.All(worked, n => Assert.Equal(1, n));
    }

    [Fact]
    public void What_the_work_throws_is_thrown_to_the_caller_and_stops_the_items_not_yet_started()
    {
        var started = 0;
        // One thread, so that which items started is certain.
        var thrown = Assert.Throws<InvalidDataException>(() => BackgroundThreads.ForEach(Enumerable.Range(0, 100).ToArray(), 1, i =>
        {
            Interlocked.Increment(ref started);
            if (i == 10)
            {
                throw new InvalidDataException("item 10");
            }
        }));
        Assert.Equal("item 10", thrown.Message);
        Assert.Equal(11, started);
    }
}
