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
/// point; left/right fine-aim (shift for coarse) and the aim then holds until the pointer moves more than
/// <see cref="AimHoldPixels"/>; up/down set the power bar, space strikes with it. Holding shift or the right
/// button is the precision mode: pointer motion counts a tenth. With the cue ball in hand, pressing on it drags
/// it to a free spot; on the eight with calling on, a press on a pocket calls it, and no shot goes before one is.
/// </summary>
public sealed class ShotInput
{
    /// <summary>The pointer moving this far (screen pixels) from where the keys last aimed takes the aim back.</summary>
    public const float AimHoldPixels = 4f;

    /// <summary>Pointer motion in the precision mode counts this much.</summary>
    public const float PrecisionScale = 0.1f;

    /// <summary>A press within this distance (table units) of a pocket's hole calls it.</summary>
    public const float PocketPickRadius = 0.7f;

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
    private Vector2 _dragTable;
    private Vector2 _dragCanvas;
    private Vector2 _lastTable;
    private Vector2 _lastCanvas;
    private bool _hasLast;
    private bool _wasPrecise;
    private Vector2? _heldAt;

    public float Angle { get; set; }

    /// <summary>Power from 0 to 1.</summary>
    public float Power { get; set; } = 0.5f;

    /// <summary>Hit point in ball radii: x side, y follow (positive) or draw.</summary>
    public Vector2 Spin { get; set; }

    /// <summary>The pull while the pointer is held back, 0 otherwise.</summary>
    public float Pull { get; private set; }

    /// <summary>The pocket called for the eight, or -1; the director clears it after each shot.</summary>
    public int CalledPocket { get; set; } = -1;

    /// <summary>The pointer does not aim: the keys aimed last and it has not moved far since.</summary>
    public bool AimHeld => _heldAt is not null;

    public Vector2 Direction => new(MathF.Cos(Angle), MathF.Sin(Angle));

    /// <summary>Reads one frame; returns the shot when the player struck. The pointer is given in canvas units.</summary>
    public Shot? Read(TableWorld table, bool inHand, bool mustCall, TableLayout layout, Vector2 pointerCanvas)
    {
        Vector2 pointerTable = layout.ToTable(pointerCanvas);
        Vector2 screen = UserInput.PointerPosition;
        Vector2 cue = TableWorld.ToVector(table.CueBall.Position);
        bool precise = UserInput.ShiftHeld || UserInput.SecondaryHeld;
        float scale = precise ? PrecisionScale : 1f;
        if (!_hasLast)
        {
            _lastTable = pointerTable;
            _lastCanvas = pointerCanvas;
            _hasLast = true;
        }

        Keys(screen);
        if (precise || _wasPrecise) _heldAt = screen;
        else if (_heldAt is Vector2 held && Vector2.Distance(held, screen) > AimHoldPixels) _heldAt = null;
        _wasPrecise = precise;

        // Drags follow a pointer of their own, moved by the real one's motion times the precision scale.
        _dragTable += (pointerTable - _lastTable) * scale;
        _dragCanvas += (pointerCanvas - _lastCanvas) * scale;
        if (UserInput.PointerPressed) Press(table, inHand, mustCall, layout, pointerTable, pointerCanvas, cue);

        Shot? struck = null;
        switch (_drag)
        {
            case Drag.Spin when UserInput.PointerHeld:
                if (layout.SpinAt(_dragCanvas, clamp: true) is Vector2 s) Spin = s;
                break;
            case Drag.CueBall when UserInput.PointerHeld:
                Point2D spot = TableWorld.ToPoint(_dragTable);
                if (table.IsFreeSpot(spot)) table.PlaceCueBall(spot);
                break;
            case Drag.Pull when UserInput.PointerHeld:
                Pull = Math.Clamp(Vector2.Dot(_dragTable - _pressAt, -Direction) / PullForFullPower, 0f, 1f);
                break;
            case Drag.Pull when UserInput.PointerReleased:
                if (Pull > 0.02f && (!mustCall || CalledPocket >= 0))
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
        if (_drag == Drag.None && TableGeometry.IsOverTable(pointerTable))
        {
            if (precise) Angle += Wrap(AngleFrom(cue, pointerTable) - AngleFrom(cue, _lastTable)) * PrecisionScale;
            else if (_heldAt is null && Vector2.Distance(pointerTable, cue) > TableGeometry.BallRadius) Angle = AngleFrom(cue, pointerTable);
        }

        _lastTable = pointerTable;
        _lastCanvas = pointerCanvas;

        // Space has no key code of its own: it arrives as typed text.
        if (UserInput.TypedText.Contains(' ') && _drag == Drag.None && (!mustCall || CalledPocket >= 0)) struck = Make(table, inHand);
        return struck;
    }

    /// <summary>The shot the controls describe now.</summary>
    public Shot Make(TableWorld table, bool inHand, float? power = null)
    {
        FixedNumber strength = (FixedNumber)(power ?? Power) * TableWorld.MaxImpulse;
        Point2D dir = TableWorld.ToPoint(Direction);
        var offset = new Point2D((FixedNumber)(Spin.X * 0.6f * TableGeometry.BallRadius), (FixedNumber)(Spin.Y * 0.6f * TableGeometry.BallRadius));
        return new Shot(BallSet.CueBall, dir * strength, offset, inHand ? table.CueBall.Position : null, CalledPocket);
    }

    /// <summary>The pocket whose hole is within <see cref="PocketPickRadius"/> of <paramref name="at"/>, or -1.</summary>
    public static int PocketAt(Vector2 at)
    {
        for (int i = 0; i < TableGeometry.Pockets.Count; i++)
        {
            if (Vector2.Distance(TableGeometry.Pockets[i].Hole, at) <= PocketPickRadius) return i;
        }

        return -1;
    }

    private void Keys(Vector2 screen)
    {
        bool shift = UserInput.ShiftHeld;
        float turn = 0f;
        if (UserInput.WasPressed(Key.Left)) turn += shift ? CoarseStep : FineStep;
        if (UserInput.WasPressed(Key.Right)) turn -= shift ? CoarseStep : FineStep;
        if (turn != 0f)
        {
            Angle += turn;
            _heldAt = screen;
        }

        if (UserInput.WasPressed(Key.Up)) Power = MathF.Min(1f, Power + 0.05f);
        if (UserInput.WasPressed(Key.Down)) Power = MathF.Max(0.05f, Power - 0.05f);
    }

    private void Press(TableWorld table, bool inHand, bool mustCall, TableLayout layout, Vector2 pointerTable, Vector2 pointerCanvas, Vector2 cue)
    {
        _pressAt = _dragTable = pointerTable;
        _dragCanvas = pointerCanvas;
        if (layout.SpinAt(pointerCanvas) is Vector2 spin)
        {
            _drag = Drag.Spin;
            Spin = spin;
        }
        else if (inHand && Vector2.Distance(pointerTable, cue) < TableGeometry.BallRadius * 2f)
        {
            _drag = Drag.CueBall;
        }
        else if (mustCall && PocketAt(pointerTable) is int pocket and >= 0)
        {
            CalledPocket = pocket;
            _drag = Drag.None;
        }
        else
        {
            _drag = Drag.Pull;
        }
    }

    private static float AngleFrom(Vector2 cue, Vector2 at) => MathF.Atan2(at.Y - cue.Y, at.X - cue.X);

    private static float Wrap(float angle) => MathF.IEEERemainder(angle, 2f * MathF.PI);
}
