namespace PalluxEngine.Tasks;

/// <summary>Something a frame task can yield; the task resumes in the first frame after it reports completion.</summary>
public interface IFrameWait
{
    bool IsComplete { get; }
}
