using PalluxEngine.App;
using PalluxEngine.Audio;
using PalluxEngine.Input;
using PalluxEngine.Java;
using PalluxEngine.Logging;
using PalluxEngine.Resources;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace PalluxEngine;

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
}
