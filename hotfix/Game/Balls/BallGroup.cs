namespace Halden.Game.Balls;

/// <summary>What a ball counts as in eight-ball.</summary>
public enum BallGroup
{
    Cue,
    Solid,
    Eight,
    Stripe,
}
