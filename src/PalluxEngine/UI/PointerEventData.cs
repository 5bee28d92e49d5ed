using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;

namespace PalluxEngine.UI;

/// <summary>
/// The state of the pointer handed to event handlers. Screen positions are pixels with the origin at the
/// top-left and y down, like the input.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera of the canvas that was pressed (null for overlay canvases).</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>The camera of the canvas under the pointer now (null for overlay canvases).</summary>
    public Camera? EnterCamera { get; internal set; }

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer, if any.</summary>
    public Graphic? Hovered { get; internal set; }

    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that handles dragging for the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has taken the press over, so the release is no click.</summary>
    public bool EligibleForClick { get; internal set; }
}
