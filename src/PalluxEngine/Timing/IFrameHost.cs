namespace PalluxEngine.Timing;

/// <summary>What a real-time driver (the window backend) does around each frame of <see cref="PlayerLoop.Run"/>.</summary>
public interface IFrameHost
{
    /// <summary>Polls the platform and feeds the input of the coming frame; false ends the loop.</summary>
    bool BeginFrame();

    /// <summary>Draws and presents what the frame produced.</summary>
    void EndFrame();
}
