/*
 * Runs Warming.ForEach with counting callbacks to check that each item is worked once, that no
 * more threads than Workers take part, and that faults are gathered into one AggregateException
 * after the other items are done.
 */
using Cubrava.Art;

namespace Cubrava.Tests.Art;

/// <summary>The start-up's making ahead, shared between threads.</summary>
public class WarmingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(500)]
    public void EveryItemIsWorkedOnceAndAllAreDoneOnReturn(int count)
    {
        var times = new int[count];
        var threads = new HashSet<int>();
        Warming.ForEach(Enumerable.Range(0, count).ToArray(), i =>
        {
            Interlocked.Increment(ref times[i]);
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }

            // Keeps each item busy for a moment, so that other workers can join before one has
            // emptied the list.
            Thread.SpinWait(2000);
        });

        Assert.All(times, t => Assert.Equal(1, t));
        Assert.True(threads.Count <= Warming.Workers, $"{threads.Count} threads for {Warming.Workers} workers");
    }

    [Fact]
    public void AFaultStopsNoOtherItemAndAllFaultsComeTogether()
    {
        var done = new int[40];
        var thrown = Assert.Throws<AggregateException>(() => Warming.ForEach(Enumerable.Range(0, done.Length).ToArray(), i =>
        {
            if (i % 10 == 3)
            {
                throw new InvalidOperationException("item " + i);
            }

            Interlocked.Increment(ref done[i]);
        }));

        // Faults arrive in no fixed order, so the messages are sorted. Ordinal order compares
        // character by character, which puts "item 3" after "item 23".
        Assert.Equal(new[] { "item 13", "item 23", "item 3", "item 33" }, thrown.InnerExceptions.Select(e => e.Message).Order(StringComparer.Ordinal));
        Assert.Equal(36, done.Sum());
    }
}
