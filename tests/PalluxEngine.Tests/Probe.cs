using PalluxEngine.Scene;

namespace PalluxEngine.Tests;

/// <summary>A component that writes its lifecycle calls to <see cref="Journal"/> as "name:Call".</summary>
public class Probe : SceneComponent
{
    /// <summary>Shared by the probes of one test; EngineTest starts each test with an empty one.</summary>
    public static readonly List<string> Journal = [];

    public Action<Probe>? FrameAction;

    public override void OnCreate() => Note("Create");
    public override void OnFirstFrame() => Note("FirstFrame");

    public override void OnFrame()
    {
        Note("Frame");
        FrameAction?.Invoke(this);
    }

    public override void OnLateFrame() => Note("LateFrame");
    public override void OnActivated() => Note("Activated");
    public override void OnDeactivated() => Note("Deactivated");
    public override void OnDestroy() => Note("Destroy");

    private void Note(string call) => Journal.Add(Name + ":" + call);
}
