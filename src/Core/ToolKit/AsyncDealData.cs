namespace Halden.Core.ToolKit;

/// <summary>One scheduled action: runs <see cref="dealMethod"/> each time the accumulated time reaches <see cref="DelayTime"/>.</summary>
public class AsyncDealData
{
    public delegate void DealMethod();

    private float _currentTime;

    /// <summary>Seconds between runs.</summary>
    public float DelayTime = 1f;

    public DealMethod? dealMethod;

    /// <summary>-1 runs forever, a positive value counts the runs still to come, 0 means complete.</summary>
    public int RepeatCount = 1;

    public bool IsComplete => RepeatCount == 0;

    /// <summary>
    /// Adds <paramref name="time"/> and runs at most once; the surplus over <see cref="DelayTime"/> carries over,
    /// so intervals do not drift.
    /// </summary>
    public void PassTime(float time)
    {
        _currentTime += time;
        if (_currentTime >= DelayTime)
        {
            _currentTime -= DelayTime;
            Run();
        }
    }

    private void Run()
    {
        if (RepeatCount == -1)
        {
            dealMethod?.Invoke();
        }
        else if (RepeatCount >= 1)
        {
            // Counted after the call: a run that throws is not used up.
            dealMethod?.Invoke();
            RepeatCount--;
        }
    }
}
