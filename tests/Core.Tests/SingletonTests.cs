/*
 * Checks Singleton<T>: one object per closed type, rebuilding after Destroy, retry after a failed
 * Init, and creation under competing threads. The nested classes are separate closed types, so a
 * test can disturb its own registration without touching the others. Counted is shared by several
 * tests, which therefore compare objects and per-object counts and do not rely on starting
 * unregistered. The threaded tests use a Barrier or events to force the overlap they are about.
 */
using Halden.Core.Base;

namespace Halden.Core.Tests;

public class SingletonTests
{
    private sealed class Counted : Singleton<Counted>
    {
        public static int Constructed;
        public int InitRuns;

        public Counted() => Interlocked.Increment(ref Constructed);

        public override void Init() => InitRuns++;
    }

    private sealed class Other : Singleton<Other>
    {
    }

    [Fact]
    public void InstanceAndInsShareOneObjectPerClosedType()
    {
        Assert.Same(Counted.Instance, Counted.Ins);
        Assert.Same(Other.Instance, Other.Ins);
        Assert.NotSame(Counted.Instance, (object)Other.Instance);

        // Destroying one type's object must leave the registration of the other type alone.
        Other.Instance.Destroy();
        Assert.Same(Counted.Instance, Counted.Ins);
    }

    [Fact]
    public void DestroyLetsTheNextAccessBuildAFreshInitialisedObject()
    {
        var first = Counted.Instance;
        first.Destroy();
        var second = Counted.Instance;

        Assert.NotSame(first, second);
        // Read after the rebuild, so it also shows that neither Destroy nor the new object ran
        // Init again on the old one.
        Assert.Equal(1, first.InitRuns);
        Assert.Equal(1, second.InitRuns);
    }

    [Fact]
    public void DirectConstructionRunsInitOnceAndRegistersNothing()
    {
        var registered = Counted.Instance;
        var loose = new Counted();

        // Counted's own constructor does not call Init, so the base constructor does. Overrides of
        // Init therefore run before the body of the derived constructor.
        Assert.Equal(1, loose.InitRuns);
        Assert.Same(registered, Counted.Instance);
    }

    private sealed class FailsOnce : Singleton<FailsOnce>
    {
        public static int Attempts;

        public override void Init()
        {
            if (++Attempts == 1) throw new InvalidOperationException("init failed");
        }
    }

    [Fact]
    public void FailedInitReachesTheCallerAndTheNextAccessRetries()
    {
        // Assert.Throws wants the exact type, so an exception wrapped on its way out of the
        // creation would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => FailsOnce.Instance);
        Assert.Equal("init failed", error.Message);

        var instance = FailsOnce.Instance;
        Assert.Same(instance, FailsOnce.Instance);
        // One failed attempt and one successful one; the second read of Instance must not add a
        // third.
        Assert.Equal(2, FailsOnce.Attempts);
    }

    private sealed class Slow : Singleton<Slow>
    {
        public static int Constructed;
        public int[]? Table;

        public override void Init()
        {
            Interlocked.Increment(ref Constructed);
            // Give racing readers time to arrive while the object is half built.
            Thread.SpinWait(200_000);
            // Assigned last, so a reader that got hold of the object too early would find null
            // here.
            Table = [.. System.Linq.Enumerable.Range(0, 64)];
        }
    }

    [Fact]
    public void ConcurrentFirstAccessBuildsOnceAndOnlyPublishesFinishedObjects()
    {
        const int threads = 16;
        var seen = new Slow[threads];
        var complete = new bool[threads];
        using var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int id = t;
            workers[t] = new Thread(() =>
            {
                // Holds the threads until all 16 have arrived, so that their first accesses
                // compete.
                start.SignalAndWait();
                var instance = Slow.Instance;
                seen[id] = instance;
                // Looks at the content straight after the access; checking only after the joins
                // would miss an object published half built.
                complete[id] = instance.Table is { Length: 64 } table && table[63] == 63;
            });
            workers[t].Start();
        }
        foreach (var worker in workers) worker.Join();

        Assert.Equal(1, Slow.Constructed);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.All(complete, Assert.True);
    }

    private sealed class Blocking : Singleton<Blocking>
    {
        /// <summary>
        /// Entered reports that the creator is inside Init and holds the lock; Release lets it
        /// finish.
        /// </summary>
        public static readonly ManualResetEventSlim Entered = new();
        public static readonly ManualResetEventSlim Release = new();

        public override void Init()
        {
            Entered.Set();
            // The wait is limited so that the creator thread ends even if the test stops before
            // setting Release.
            Release.Wait(TimeSpan.FromSeconds(10));
        }
    }

    private sealed class Independent : Singleton<Independent>
    {
    }

    [Fact]
    public void EachClosedTypeHasItsOwnLock()
    {
        var creator = new Thread(() => _ = Blocking.Instance);
        creator.Start();
        // Without this wait the other thread might run before the lock is taken, and the test
        // would prove nothing.
        Assert.True(Blocking.Entered.Wait(TimeSpan.FromSeconds(10)));

        // Blocking's lock is held until Release; another closed type must not wait for it.
        var other = new Thread(() => _ = Independent.Instance);
        other.Start();
        // The result is stored and asserted only after the creator has been released and joined,
        // so a failure does not leave it waiting.
        bool finished = other.Join(TimeSpan.FromSeconds(10));
        Blocking.Release.Set();
        creator.Join();

        Assert.True(finished);
    }
}
