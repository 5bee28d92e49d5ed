/*
 * Builds one world as a single object that Engine holds and Engine.Reset replaces whole. Field
 * initializers create the parts, then the constructor hands their passes to this world's own loop,
 * one per phase. Static facades such as AppInfo and UserInput reach the parts through
 * Engine.State.
 */
using PalluxEngine.App;
using PalluxEngine.Audio;
using PalluxEngine.Input;
using PalluxEngine.Java;
using PalluxEngine.Logging;
using PalluxEngine.Rendering;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace PalluxEngine;

/// <summary>The world's state, one part per layer, and the wiring of their frame passes and render passes.</summary>

internal sealed class EngineState
{
    public readonly LogState Log = new();
    public readonly Clock Clock = new();
    public readonly LayerTable Layers = new();
    public readonly SceneGraph Scene = new();
    public readonly InputState Input = new();
    public readonly AppState App = new();
    public readonly ResourceStore Resources = new();
    public readonly UIState UI = new();
    public readonly JavaState Java = new();
    public readonly AudioState Audio = new();
    public readonly FrameLoop Loop = new();
    public readonly FrameTaskScheduler Tasks = new();
    public readonly List<IRenderPass> RenderPasses = [];

    /// <summary>
    /// Code run from here must not rely on Engine.State: it is still null while the first world is
    /// built, and still the old world during Reset.
    /// </summary>
    public EngineState()
    {
        Loop.Register(FramePhase.FirstFrame, Scene.RunFirstFrames);
        Loop.Register(FramePhase.Frame, Scene.RunFrames);
        Loop.Register(FramePhase.Tasks, Tasks.RunPass);
        Loop.Register(FramePhase.LateFrame, Scene.RunLateFrames);
        Loop.Register(FramePhase.Layout, Canvas.UpdateAll);
        Loop.Register(FramePhase.EndOfFrame, Tasks.RunEndOfFramePass);
        Loop.Register(FramePhase.Destroy, Scene.RunPendingDestroys);
        RenderPasses.Add(UI.Drawing);
    }
}
