using System.Numerics;
using Billiard.SimplePhysics.Base;
using Billiard.SimplePhysics.FixedPoint;
using Halden.Game.Balls;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine.Input;

namespace Halden.Game.Scene;

/// <summary>
/// A person's controls, read from one frame of input: the pointer over the table aims (the cue follows it round the cue ball),
/// pressing and pulling back sets the power and releasing strikes; a press on the spin diagram sets the hit
/// point; left/right fine-aim (shift for coarse), up/down set the power bar, space strikes with it. With the
/// cue ball in hand, pressing on it drags it to a free spot.
/// </summary>
public sealed class ShotInput
{
    private const float FineStep = 0.1f * MathF.PI / 180f;
    private const float CoarseStep = 1f * MathF.PI / 180f;
    private const float PullForFullPower = 4f;

    private enum Drag
    {
        None,
        Pull,
        Spin,
        CueBall,
    }

    private Drag _drag;
    private Vector2 _pressAt;

    public float Angle { get; set; }

    /// <summary>Power from 0 to 1.</summary>
    public float Power { get; set; } = 0.5f;

    /// <summary>Hit point in ball radii: x side, y follow (positive) or draw.</summary>
    public Vector2 Spin { get; set; }

    /// <summary>The pull while the pointer is held back, 0 otherwise.</summary>
    public float Pull { get; private set; }

    public Vector2 Direction => new(MathF.Cos(Angle), MathF.Sin(Angle));

    /// <summary>Reads one frame; returns the shot when the player struck. Points are table units; the spin diagram takes canvas units.</summary>
    public Shot? Read(TableWorld table, bool inHand, Vector2 pointerTable, Vector2 pointerCanvas)
    {
        Vector2 cue = TableWorld.ToVector(table.CueBall.Position);
        bool shift = UserInput.ShiftHeld;
        if (UserInput.WasPressed(Key.Left)) Angle += shift ? CoarseStep : FineStep;
        if (UserInput.WasPressed(Key.Right)) Angle -= shift ? CoarseStep : FineStep;
        if (UserInput.WasPressed(Key.Up)) Power = MathF.Min(1f, Power + 0.05f);
        if (UserInput.WasPressed(Key.Down)) Power = MathF.Max(0.05f, Power - 0.05f);

        if (UserInput.PointerPressed)
        {
            _pressAt = pointerTable;
            if (ControlsGraphic.SpinAt(pointerCanvas) is Vector2 spin)
            {
                _drag = Drag.Spin;
                Spin = spin;
            }
            else if (inHand && Vector2.Distance(pointerTable, cue) < TableGeometry.BallRadius * 2f)
            {
                _drag = Drag.CueBall;
            }
            else
            {
                _drag = Drag.Pull;
            }
        }

        Shot? struck = null;
        switch (_drag)
        {
            case Drag.Spin when UserInput.PointerHeld:
                if (ControlsGraphic.SpinAt(pointerCanvas) is Vector2 s) Spin = s;
                break;
            case Drag.CueBall when UserInput.PointerHeld:
                Point2D spot = TableWorld.ToPoint(pointerTable);
                if (table.IsFreeSpot(spot)) table.PlaceCueBall(spot);
                break;
            case Drag.Pull when UserInput.PointerHeld:
                Pull = Math.Clamp(Vector2.Dot(pointerTable - _pressAt, -Direction) / PullForFullPower, 0f, 1f);
                break;
            case Drag.Pull when UserInput.PointerReleased:
                if (Pull > 0.02f)
                {
                    Power = Pull;
                    struck = Make(table, inHand);
                }

                Pull = 0f;
                _drag = Drag.None;
                break;
            default:
                if (!UserInput.PointerHeld) _drag = Drag.None;
                break;
        }

        // Only a pointer over the table aims: reaching for the spin diagram must not swing the cue.
        if (_drag == Drag.None && TableGeometry.IsOverTable(pointerTable) && Vector2.Distance(pointerTable, cue) > TableGeometry.BallRadius)
            Angle = MathF.Atan2(pointerTable.Y - cue.Y, pointerTable.X - cue.X);

        // Space has no key code of its own: it arrives as typed text.
        if (UserInput.TypedText.Contains(' ') && _drag == Drag.None) struck = Make(table, inHand);
        return struck;
    }

    /// <summary>The shot the controls describe now.</summary>
    public Shot Make(TableWorld table, bool inHand, float? power = null)
    {
        FixedNumber strength = (FixedNumber)(power ?? Power) * TableWorld.MaxImpulse;
        Point2D dir = TableWorld.ToPoint(Direction);
        var offset = new Point2D((FixedNumber)(Spin.X * 0.6f * TableGeometry.BallRadius), (FixedNumber)(Spin.Y * 0.6f * TableGeometry.BallRadius));
        return new Shot(BallSet.CueBall, dir * strength, offset, inHand ? table.CueBall.Position : null);
    }
}
