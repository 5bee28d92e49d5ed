using System.Numerics;
using Halden.Game.Scene;
using Halden.Game.Shots;
using Halden.Game.Table;
using PalluxEngine;
using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace Halden.Game.Tests;

/// <summary>A person's controls read frame by frame from injected input on the racked table.</summary>
public sealed class ShotInputTests : IDisposable
{
    private const float Degree = MathF.PI / 180f;
    private readonly TableLayout _layout = new();
    private readonly TableWorld _table = new();
    private readonly ShotInput _input = new();
    private readonly Vector2 _cue;
    private bool _mustCall;

    public ShotInputTests()
    {
        Engine.Reset();
        _cue = TableWorld.ToVector(_table.CueBall.Position);
    }

    public void Dispose() => Engine.Reset();

    // One frame with the pointer at a table point (plus screen pixels), and whatever else the frame holds.
    private Shot? Frame(Vector2 table, Action<InputFrame>? more = null, Vector2 pixels = default)
    {
        Vector2 screen = _layout.ToReferenceScreen(table) + pixels;
        UserInput.Next.PointerPosition = screen;
        // Held states carry over between frames: each frame says its own.
        UserInput.Next.ShiftHeld = UserInput.Next.SecondaryHeld = false;
        more?.Invoke(UserInput.Next);
        PlayerLoop.Step(1f / 60f);
        Vector2 canvas = new(screen.X - TableLayout.ReferenceWidth / 2f, TableLayout.ReferenceHeight / 2f - screen.Y);
        return _input.Read(_table, false, _mustCall, _layout, canvas);
    }

    private float AngleTo(Vector2 table) => MathF.Atan2(table.Y - _cue.Y, table.X - _cue.X);

    [Fact]
    public void FineAimByKeysHoldsUntilThePointerMovesMoreThanAFewPixels()
    {
        Vector2 spot = TableGeometry.FootSpot;
        Frame(spot);
        Assert.Equal(AngleTo(spot), _input.Angle, 5);

        for (int i = 0; i < 3; i++) Frame(spot, f => f.PressKey(Key.Left));
        float fine = AngleTo(spot) + 0.3f * Degree;
        Assert.Equal(fine, _input.Angle, 5);

        // The pointer trembling by a few pixels leaves the fine aim alone, frame after frame.
        Frame(spot, pixels: new Vector2(3f, 0f));
        Frame(spot, pixels: new Vector2(0f, -ShotInput.AimHoldPixels));
        Assert.Equal(fine, _input.Angle, 5);
        Assert.True(_input.AimHeld);

        Frame(spot, pixels: new Vector2(0f, 12f));
        Assert.False(_input.AimHeld);
        Assert.NotEqual(fine, _input.Angle, 4);
    }

    public static TheoryData<string, Action<InputFrame>> PrecisionHolds => new()
    {
        { "shift", f => f.ShiftHeld = true },
        { "right button", f => f.SecondaryHeld = true },
    };

    [Theory]
    [MemberData(nameof(PrecisionHolds))]
    public void APrecisionHoldTurnsTheAimByATenthOfThePointersTurn(string hold, Action<InputFrame> precise)
    {
        Vector2 from = _cue + new Vector2(6f, 0f);
        Vector2 to = _cue + new Vector2(6f, 2f);
        Frame(from);
        Frame(from, precise);
        Frame(to, precise);

        Assert.True(Math.Abs(AngleTo(to) / 10f - _input.Angle) < 1e-4f, $"{hold}: {_input.Angle}");

        // Letting go does not swing the cue back to the pointer; moving it does.
        Frame(to);
        Assert.True(Math.Abs(AngleTo(to) / 10f - _input.Angle) < 1e-4f, hold);
        Frame(to, pixels: new Vector2(0f, -10f));
        Assert.True(Math.Abs(_input.Angle - AngleTo(to)) < 0.05f, hold);
    }

    [Fact]
    public void APrecisionHoldPullsBackATenthAsFar()
    {
        // Aiming at the rack (+x): pulling back is moving the pointer towards -x.
        Vector2 press = _cue + new Vector2(1f, 0f);
        Frame(TableGeometry.FootSpot);
        Frame(press, f => f.Press(f.PointerPosition));
        Frame(press - new Vector2(2f, 0f), f => f.ShiftHeld = true);
        Assert.Equal(0.05f, _input.Pull, 3);

        Frame(press - new Vector2(4f, 0f));
        Assert.Equal(0.55f, _input.Pull, 3);
    }

    [Fact]
    public void OnTheEightAPressOnAPocketCallsItAndNoShotGoesBeforeOne()
    {
        _mustCall = true;
        Frame(TableGeometry.FootSpot);
        Assert.Null(Frame(TableGeometry.FootSpot, f => f.Type(' ')));

        Vector2 corner = TableGeometry.Pockets[2].Hole;
        Frame(corner, f => f.Tap(f.PointerPosition));
        Assert.Equal(2, _input.CalledPocket);

        Frame(TableGeometry.FootSpot);
        Shot shot = Assert.IsType<Shot>(Frame(TableGeometry.FootSpot, f => f.Type(' ')));
        Assert.Equal(2, shot.CalledPocket);
    }
}
