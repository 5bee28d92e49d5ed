using System.Collections;

namespace Halden.Core.Enumerable.CircularBuffer;

/// <summary>
/// Fixed-capacity ring that never grows on its own: enqueuing into a full buffer evicts the oldest item.
/// Not thread-safe; callers that share one guard every call with their own lock.
/// </summary>
/// <remarks>
/// A buffer of capacity 0 has no slot and counts as always full: <see cref="Enqueue"/> (and so
/// <see cref="Insert"/> at position 0) stores nothing, leaves <see cref="Count"/> at 0 and returns the item
/// itself, as the item that a full buffer evicts.
/// </remarks>
public class CircularBuffer<T> : ICircularBuffer<T>
{
    private T[] _buffer;
    private int _head;
    private int _tail;

    public CircularBuffer(int capacity)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException(nameof(capacity), "must be positive");
        _buffer = new T[capacity];
        _head = capacity - 1;
        _tail = 0;
        Count = 0;
    }

    public int Count { get; private set; }

    public int Capacity
    {
        get => _buffer.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "must be positive");
            if (value == _buffer.Length) return;

            var resized = new T[value];
            int moved = 0;
            while (Count > 0 && moved < value) resized[moved++] = Dequeue();

            _buffer = resized;
            Count = moved;
            _tail = 0;
            _head = moved - 1;
        }
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _buffer[Slot(index)];
        }
        set
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            _buffer[Slot(index)] = value;
        }
    }

    /// <returns>
    /// The previous content of the slot written: the evicted oldest item when the buffer was full, otherwise
    /// the default value, or a stale item left in the slot by <see cref="Clear"/>.
    /// </returns>
    public T Enqueue(T item)
    {
        int capacity = _buffer.Length;
        if (capacity == 0) return item;

        _head = Next(_head);
        T previous = _buffer[_head];
        _buffer[_head] = item;
        if (Count == capacity) _tail = Next(_tail);
        else Count++;
        return previous;
    }

    public T Dequeue()
    {
        if (Count == 0) throw new InvalidOperationException("queue exhausted");
        T item = _buffer[_tail];
        _buffer[_tail] = default!;
        _tail = Next(_tail);
        Count--;
        return item;
    }

    /// <summary>Empties the buffer in constant time; slots keep their old contents until overwritten.</summary>
    public void Clear()
    {
        _tail = 0;
        Count = 0;
        _head = _buffer.Length - 1;
    }

    public int IndexOf(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < Count; i++)
        {
            if (comparer.Equals(item, _buffer[Slot(i)])) return i;
        }
        return -1;
    }

    /// <summary>
    /// Inserts at <paramref name="index"/> (0 to <see cref="Count"/>); in a full buffer the oldest item is evicted,
    /// which at position 0 is the inserted item itself.
    /// </summary>
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index == Count)
        {
            Enqueue(item);
            return;
        }

        T newest = this[Count - 1];
        for (int p = Count - 1; p > index; p--) this[p] = this[p - 1];
        this[index] = item;
        Enqueue(newest);
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        for (int p = index; p > 0; p--) this[p] = this[p - 1];
        Dequeue();
    }

    /// <summary>
    /// Yields oldest to newest, reading <see cref="Count"/> and each item afresh at every step, so changes made
    /// while enumerating are seen rather than detected. <see cref="IEnumerator.Reset"/> is not supported;
    /// disposing the enumerator does nothing (it can go on afterwards).
    /// </summary>
    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Slot(int index)
    {
        int slot = _tail + index;
        int capacity = _buffer.Length;
        return slot >= capacity ? slot - capacity : slot;
    }

    private int Next(int slot)
    {
        slot++;
        return slot == _buffer.Length ? 0 : slot;
    }

    private sealed class Enumerator : IEnumerator<T>
    {
        private readonly CircularBuffer<T> _owner;
        private int _next = -1;
        private bool _finished;
        private T _current = default!;

        public Enumerator(CircularBuffer<T> owner) => _owner = owner;

        public T Current => _current;

        object? IEnumerator.Current => _current;

        public bool MoveNext()
        {
            if (_finished) return false;
            if (_next < 0)
            {
                if (_owner.Count == 0 || _owner._buffer.Length == 0) return Finish();
                _next = 0;
            }
            if (_next >= _owner.Count) return Finish();
            _current = _owner[_next++];
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }

        private bool Finish()
        {
            _finished = true;
            return false;
        }
    }
}
