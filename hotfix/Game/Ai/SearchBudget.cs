using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Game.Ai;

/// <summary>
/// What a level's search may spend, in simulated shots, never in time: <see cref="Variants"/> intended shots
/// played <see cref="Samples"/> times each with noise, then the best <see cref="Finalists"/> another
/// <see cref="FinalSamples"/> times. The powers and cue ball spins tried with each aim, whether the value of
/// where the balls stop counts (position and safety play), and how many of the variants are safeties.
/// </summary>
internal sealed record SearchBudget(
    int Variants,
    int Samples,
    int Finalists,
    int FinalSamples,
    FixedNumber[] Powers,
    FixedNumber[] Spins,
    bool PositionPlay,
    int Safeties,
    bool Banks)
{
    /// <summary>The most simulations one choice runs.</summary>
    public int Simulations => Variants * Samples + Finalists * FinalSamples;

    public static SearchBudget Of(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => new(12, 2, 0, 0, [(FixedNumber)0.45], [FixedNumber.Zero], false, 2, false),
        ComputerLevel.Medium => new(
            40, 4, 4, 8, [(FixedNumber)0.35, (FixedNumber)0.55], [FixedNumber.Zero, (FixedNumber)(-0.4)], true, 8, false),
        ComputerLevel.Hard => new(
            160, 8, 16, 32, [(FixedNumber)0.2, (FixedNumber)0.3, (FixedNumber)0.45, (FixedNumber)0.65, (FixedNumber)0.85],
            [FixedNumber.Zero, (FixedNumber)0.35, (FixedNumber)(-0.45)], true, 24, true),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Classic has no search budget"),
    };
}
