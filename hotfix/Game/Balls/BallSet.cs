using PalluxEngine;

namespace Halden.Game.Balls;

/// <summary>The sixteen balls: number 0 is the cue ball, 1-7 solids, 8 the eight, 9-15 stripes.</summary>
public static class BallSet
{
    public const int Count = 16;
    public const int CueBall = 0;
    public const int EightBall = 8;

    // Solid colours by number; a stripe wears the colour of its number minus eight.
    private static readonly Color[] s_colours =
    [
        Color.FromBytes(245, 242, 230),
        Color.FromBytes(240, 196, 32),
        Color.FromBytes(30, 70, 190),
        Color.FromBytes(210, 40, 40),
        Color.FromBytes(110, 40, 150),
        Color.FromBytes(240, 120, 30),
        Color.FromBytes(20, 130, 60),
        Color.FromBytes(130, 30, 30),
        Color.FromBytes(20, 20, 20),
    ];

    public static BallGroup GroupOf(int number) => number switch
    {
        CueBall => BallGroup.Cue,
        EightBall => BallGroup.Eight,
        < EightBall => BallGroup.Solid,
        _ => BallGroup.Stripe,
    };

    public static Color ColourOf(int number) => s_colours[number > EightBall ? number - EightBall : number];

    public static bool IsStripe(int number) => number > EightBall;
}
