/*
 * Checks how input written to UserInput.Next becomes visible through UserInput's own properties
 * once PlayerLoop.Step starts a frame. States such as a held button or the pointer position carry
 * over from frame to frame, while events such as presses, typed text and wheel movement last for
 * one frame. Every test therefore feeds first, steps, and then reads.
 */
using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace PalluxEngine.Tests;

public class InputTests : EngineTest
{
    [Fact]
    public void FedInputBecomesCurrentInTheNextFrameAndOneShotsLastOneFrame()
    {
        UserInput.Next.Press(new Vector2(10, 20)).Type("ab").PressKey(Key.Backspace).Scroll(1f);
        // Feeding alone changes nothing that can be read; the press waits for the next step.
        Assert.False(UserInput.PointerPressed);

        PlayerLoop.Step(0.016f);
        Assert.True(UserInput.PointerPressed);
        Assert.True(UserInput.PointerHeld);
        Assert.Equal(new Vector2(10, 20), UserInput.PointerPosition);
        Assert.Equal("ab", UserInput.TypedText);
        Assert.True(UserInput.WasPressed(Key.Backspace));
        Assert.Equal(1f, UserInput.WheelDelta);

        // Nothing is fed before this step, which separates what persists (held, position) from
        // what must be cleared.
        PlayerLoop.Step(0.016f);
        Assert.False(UserInput.PointerPressed);
        Assert.True(UserInput.PointerHeld);
        Assert.Equal(new Vector2(10, 20), UserInput.PointerPosition);
        Assert.Equal("", UserInput.TypedText);
        Assert.Empty(UserInput.KeysPressed);
        Assert.Equal(0f, UserInput.WheelDelta);

        UserInput.Next.Release(new Vector2(11, 21));
        PlayerLoop.Step(0.016f);
        Assert.True(UserInput.PointerReleased);
        Assert.False(UserInput.PointerHeld);
    }

    [Fact]
    public void ATapWithinOneFrameIsBothPressedAndReleased()
    {
        // Press and release arrive in the same frame. Both events must be reported although the
        // button ends up not held, or a quick tap would be lost.
        UserInput.Next.Tap(new Vector2(5, 5));
        PlayerLoop.Step(0.016f);
        Assert.True(UserInput.PointerPressed);
        Assert.True(UserInput.PointerReleased);
        Assert.False(UserInput.PointerHeld);
    }

    [Fact]
    public void TheSecondaryButtonsHeldStateCarriesOverLikeTheModifiers()
    {
        UserInput.Next.SecondaryHeld = true;
        PlayerLoop.Step(0.016f);
        Assert.True(UserInput.SecondaryHeld);
        PlayerLoop.Step(0.016f);
        Assert.True(UserInput.SecondaryHeld);
        // The held state stays set until it is explicitly written again, so it takes this false to
        // end it.
        UserInput.Next.SecondaryHeld = false;
        PlayerLoop.Step(0.016f);
        Assert.False(UserInput.SecondaryHeld);
    }
}
