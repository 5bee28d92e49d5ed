/*
 * Checks CircularBuffer, a ring of fixed but adjustable capacity in which index 0 is the oldest
 * item and a write to a full buffer evicts that item. Many tests start from Filled with more items
 * than fit, so that the content wraps round the end of the slots and an error in the index
 * arithmetic shows up. Separate tests cover eviction, resizing, insertion, removal, range errors
 * and enumeration, and a last one compares long random sequences of operations with a plain List.
 */
using Halden.Core.Enumerable.CircularBuffer;

namespace Halden.Core.Tests;

public class CircularBufferTests
{
    /// <summary>
    /// Enqueues the items in order, and those beyond the capacity push out the oldest. Filled(3, 1,
    /// 2, 3, 4) holds 2, 3, 4, with 4 in slot 0 and the oldest item in slot 1.
    /// </summary>
    private static CircularBuffer<int> Filled(int capacity, params int[] items)
    {
        var buffer = new CircularBuffer<int>(capacity);
        foreach (int item in items) buffer.Enqueue(item);
        return buffer;
    }

    [Fact]
    public void FullBufferEvictsOldestAndReturnsIt()
    {
        var buffer = new CircularBuffer<int>(3);
        // The first three writes land in unused slots and return the int default 0; the fourth
        // overwrites the oldest item and returns 1.
        int[] returned = [buffer.Enqueue(1), buffer.Enqueue(2), buffer.Enqueue(3), buffer.Enqueue(4)];

        Assert.Equal([0, 0, 0, 1], returned);
        Assert.Equal(3, buffer.Count);
        Assert.Equal([2, 3, 4], buffer);
        Assert.Equal(2, buffer[0]);
        Assert.Equal(4, buffer[2]);

        Assert.Equal(2, buffer.Dequeue());
        Assert.Equal([3, 4], buffer);
        // Indexes count from the oldest item and not from a slot, so after the Dequeue index 1 is
        // the 4.
        buffer[1] = 40;
        Assert.Equal([3, 40], buffer);
    }

    /// <summary>
    /// The returned value is the former content of the slot, which is not always an item that was
    /// still in the buffer: after Clear it can be a leftover.
    /// </summary>
    [Fact]
    public void EnqueueReturnsWhatTheSlotHeld()
    {
        var buffer = new CircularBuffer<string?>(2);
        Assert.Null(buffer.Enqueue("a"));
        buffer.Enqueue("b");

        // Dequeue empties its slot; the next write lands there.
        Assert.Equal("a", buffer.Dequeue());
        Assert.Null(buffer.Enqueue("c"));
        Assert.Equal(["b", "c"], buffer);

        // Clear keeps slot contents, and the next write goes to slot 0 again.
        buffer.Clear();
        Assert.Equal(0, buffer.Count);
        Assert.Empty(buffer);
        // Slot 0 still held "c" and slot 1 "b", so these come back although Count was 0.
        Assert.Equal("c", buffer.Enqueue("d"));
        Assert.Equal("b", buffer.Enqueue("e"));
        Assert.Equal(["d", "e"], buffer);
    }

    /// <summary>
    /// Shrinking drops the newest items, the opposite of what Enqueue does: 2, 3, 4 cut to two
    /// leaves 2, 3. Setting the same capacity changes nothing, so the 5 added later evicts the 2.
    /// Capacity 0 discards everything, and later writes too.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 2, 3, 4 }, new[] { 6, 7 }, new[] { 2, 3, 4, 6, 7 })]
    [InlineData(2, new[] { 2, 3 }, new int[0], new[] { 2, 3 })]
    [InlineData(3, new[] { 2, 3, 4 }, new[] { 5 }, new[] { 3, 4, 5 })]
    [InlineData(0, new int[0], new[] { 5 }, new int[0])]
    public void CapacityKeepsOldestItemsInOrder(int capacity, int[] kept, int[] enqueuedAfter, int[] expected)
    {
        // Wrapped start so the move has to follow the ring, not the array.
        var buffer = Filled(3, 0, 1, 2, 3, 4);
        buffer.Capacity = capacity;

        Assert.Equal(capacity, buffer.Capacity);
        Assert.Equal(kept, buffer);
        foreach (int item in enqueuedAfter) buffer.Enqueue(item);
        Assert.Equal(expected, buffer);
    }

    [Fact]
    public void GrowingAllowsMoreItemsBeforeEviction()
    {
        var buffer = Filled(3, 1, 2, 3, 4);
        buffer.Capacity = 5;
        // Three items in five slots leave room for two more, so 5 and 6 return 0; only the 7
        // evicts the oldest item, 2.
        Assert.Equal(0, buffer.Enqueue(5));
        Assert.Equal(0, buffer.Enqueue(6));
        Assert.Equal(2, buffer.Enqueue(7));
        Assert.Equal([3, 4, 5, 6, 7], buffer);
    }

    /// <summary>
    /// On a full buffer the result is as if the item were inserted first and the oldest then
    /// dropped: 9 at index 1 gives 2, 9, 3, 4 and leaves 9, 3, 4. At index 0 the new item is itself
    /// the oldest, so it is the one dropped and the content stays as it was. Index 3, equal to
    /// Count, appends.
    /// </summary>
    [Theory]
    [InlineData(5, 1, new[] { 2, 9, 3, 4 })]
    [InlineData(5, 0, new[] { 9, 2, 3, 4 })]
    [InlineData(5, 3, new[] { 2, 3, 4, 9 })]
    [InlineData(3, 1, new[] { 9, 3, 4 })]
    [InlineData(3, 2, new[] { 3, 9, 4 })]
    [InlineData(3, 0, new[] { 2, 3, 4 })]
    [InlineData(3, 3, new[] { 3, 4, 9 })]
    public void InsertShiftsNewerItemsUp(int capacity, int index, int[] expected)
    {
        var buffer = Filled(capacity, 2, 3, 4);
        buffer.Insert(index, 9);
        Assert.Equal(expected, buffer);
    }

    [Theory]
    [InlineData(1, new[] { 2, 4 })]
    [InlineData(0, new[] { 3, 4 })]
    [InlineData(2, new[] { 2, 3 })]
    public void RemoveAtClosesTheGap(int index, int[] expected)
    {
        var buffer = Filled(3, 1, 2, 3, 4);
        buffer.RemoveAt(index);
        Assert.Equal(expected, buffer);
        // The 0 shows that the next slot to be written was reset by the removal, where Clear would
        // have left its old value.
        Assert.Equal(0, buffer.Enqueue(5));
        Assert.Equal([.. expected, 5], buffer);
    }

    [Fact]
    public void IndexOfFindsOldestMatchUsingValueEquality()
    {
        var buffer = new CircularBuffer<string?>(4);
        // Five items go into four slots, so "x" is evicted. The two "dup" entries end up at 0 and
        // 2 with the null between them, and null can be searched for like any other item.
        foreach (string? item in new[] { "x", "dup", null, new string("dup".ToCharArray()), "y" }) buffer.Enqueue(item);

        Assert.Equal(0, buffer.IndexOf("dup"));
        Assert.Equal(1, buffer.IndexOf(null));
        Assert.Equal(-1, buffer.IndexOf("x"));
    }

    /// <summary>
    /// Each row holds a label, the failing call, the expected parameter name and the expected
    /// message, where null means the framework's default text. The rows run on a buffer with two
    /// items in three slots, so index 2 is refused because of Count although the slot exists.
    /// Insert also accepts Count itself, and therefore only fails from 3 upwards.
    /// </summary>
    public static TheoryData<string, Action<CircularBuffer<int>>, string, string?> RangeFailures => new()
    {
        { "ctor", _ => _ = new CircularBuffer<int>(-1), "capacity", "must be positive" },
        { "capacity", b => b.Capacity = -1, "value", "must be positive" },
        { "get -1", b => _ = b[-1], "index", null },
        { "get Count", b => _ = b[2], "index", null },
        { "set Count", b => b[2] = 1, "index", null },
        { "insert Count+1", b => b.Insert(3, 1), "index", null },
        { "insert -1", b => b.Insert(-1, 1), "index", null },
        { "remove Count", b => b.RemoveAt(2), "index", null },
        { "remove -1", b => b.RemoveAt(-1), "index", null },
    };

    [Theory]
    [MemberData(nameof(RangeFailures))]
    public void RangeFailuresNameTheirParameterAndChangeNothing(
        string operation, Action<CircularBuffer<int>> act, string parameter, string? message)
    {
        // Wrapped, partly filled: 7, 8 in slots 1, 2 of capacity 3.
        var buffer = Filled(3, 0, 7, 8);
        buffer.Dequeue();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => act(buffer));

        Assert.Equal(parameter, error.ParamName);
        // The expected text is taken from a real exception, so it matches whatever wording and
        // language the framework uses.
        string expected = message is null
            ? new ArgumentOutOfRangeException(parameter).Message
            : new ArgumentOutOfRangeException(parameter, message).Message;
        Assert.Equal(expected, error.Message);
        Assert.Equal([7, 8], buffer);
        // The label serves as the failure message, to tell which row broke.
        Assert.True(3 == buffer.Capacity, operation);
    }

    [Fact]
    public void DequeueOnEmptyIsExhausted()
    {
        var buffer = Filled(2, 1);
        buffer.Dequeue();
        var error = Assert.Throws<InvalidOperationException>(() => buffer.Dequeue());
        Assert.Equal("queue exhausted", error.Message);
        // The failed call must not push the count below zero.
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void EnumerationSeesChangesCannotResetAndSurvivesDispose()
    {
        var buffer = Filled(4, 1, 2);
        var seen = new List<int>();
        foreach (int item in buffer)
        {
            seen.Add(item);
            // Changing the buffer during enumeration is allowed, unlike with List. The enumerator
            // reads live content, so it goes on to the added third item and sees it as 30, the
            // value written just before it got there.
            if (item == 1) buffer.Enqueue(3);
            if (item == 2) buffer[2] = 30;
        }
        Assert.Equal([1, 2, 30], seen);

        using var enumerator = buffer.GetEnumerator();
        Assert.True(enumerator.MoveNext());
        buffer.Clear();
        // Clear leaves nothing to move on to, so the enumeration ends without an exception.
        Assert.False(enumerator.MoveNext());
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());

        // Disposing does nothing: the same enumerator goes on afterwards.
        IEnumerator<int> live = Filled(3, 1, 2, 3).GetEnumerator();
        Assert.True(live.MoveNext());
        live.Dispose();
        Assert.True(live.MoveNext());
        Assert.Equal(2, live.Current);
    }

    [Fact]
    public void CapacityZeroStoresNothingAndReturnsTheItem()
    {
        var buffer = new CircularBuffer<string>(0);
        // With no slot to store it in, the item comes straight back, as if evicted at once.
        Assert.Equal("a", buffer.Enqueue("a"));
        // Index 0 equals Count and is therefore valid; the item is dropped without an error.
        buffer.Insert(0, "b");
        Assert.Equal(0, buffer.Count);
        Assert.Empty(buffer);
        Assert.Equal(-1, buffer.IndexOf("a"));
        Assert.Throws<InvalidOperationException>(() => buffer.Dequeue());
        buffer.Clear();

        // A buffer that began without slots can still grow and then works normally.
        buffer.Capacity = 2;
        Assert.Null(buffer.Enqueue("c"));
        Assert.Equal(["c"], buffer);
    }

    /// <summary>
    /// Applies the same random operations to the buffer and to a List that follows the expected
    /// rules, and compares them after each step. Fixed seeds make a failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomOperationsMatchAListModel(int seed)
    {
        var random = new Random(seed);
        var buffer = new CircularBuffer<int>(4);
        var model = new List<int>();
        int capacity = 4;
        // Grows with each value used, so stored values are unique: enqueued and inserted ones are
        // positive, overwritten ones negative.
        int next = 1;

        for (int step = 0; step < 5000; step++)
        {
            switch (random.Next(8))
            {
                case 0 or 1 or 2:
                    int evicted = buffer.Enqueue(next);
                    // The return value is compared only when the model is full. Otherwise it is
                    // whatever the slot held, which the model does not track.
                    if (capacity > 0 && model.Count == capacity)
                    {
                        Assert.Equal(model[0], evicted);
                        model.RemoveAt(0);
                    }
                    if (capacity > 0) model.Add(next);
                    next++;
                    break;
                // When the model is empty, the guard fails and no other case matches, so the step
                // changes nothing and only the checks below run.
                case 3 when model.Count > 0:
                    Assert.Equal(model[0], buffer.Dequeue());
                    model.RemoveAt(0);
                    break;
                case 4:
                    int at = random.Next(model.Count + 1);
                    buffer.Insert(at, next);
                    if (capacity > 0)
                    {
                        model.Insert(at, next);
                        // Drops the oldest after inserting, so an insert at 0 into a full buffer
                        // removes the new item itself.
                        if (model.Count > capacity) model.RemoveAt(0);
                    }
                    next++;
                    break;
                case 5 when model.Count > 0:
                    int removeAt = random.Next(model.Count);
                    buffer.RemoveAt(removeAt);
                    model.RemoveAt(removeAt);
                    break;
                case 6 when model.Count > 0:
                    int setAt = random.Next(model.Count);
                    buffer[setAt] = -next;
                    model[setAt] = -next;
                    next++;
                    break;
                case 7:
                    capacity = random.Next(7);
                    buffer.Capacity = capacity;
                    // Cuts from the newest end: four items at capacity 2 lose indexes 2 and 3.
                    if (model.Count > capacity) model.RemoveRange(capacity, model.Count - capacity);
                    break;
            }

            Assert.Equal(model.Count, buffer.Count);
            Assert.Equal(model, buffer);
            // The range covers the negative and positive values used so far as well as ones no
            // longer stored, so both hits and -1 are compared.
            int probe = random.Next(-next, next);
            Assert.Equal(model.IndexOf(probe), buffer.IndexOf(probe));
        }
    }
}
