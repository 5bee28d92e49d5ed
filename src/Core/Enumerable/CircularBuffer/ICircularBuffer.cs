namespace Halden.Core.Enumerable.CircularBuffer;

/// <summary>A fixed-capacity FIFO that overwrites its oldest item when full; position 0 is the oldest item.</summary>
public interface ICircularBuffer<T> : IEnumerable<T>
{
    int Count { get; }

    int Capacity { get; set; }

    T this[int index] { get; set; }

    /// <summary>Adds <paramref name="item"/> at the newest end and returns the previous content of the slot written.</summary>
    T Enqueue(T item);

    T Dequeue();

    void Clear();

    int IndexOf(T item);

    void Insert(int index, T item);

    void RemoveAt(int index);
}
