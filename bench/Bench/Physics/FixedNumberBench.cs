/*
 * Times six arithmetic operations on FixedNumber and on double, pairing the two through a shared
 * category name. Setup fills the operand arrays once before measuring, and each benchmark then
 * runs one operation over a whole array and returns the sum, so the work cannot be discarded as
 * unused. The times include the loop, the array reads and the summing addition, on both sides
 * alike.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Billiard.SimplePhysics.FixedPoint;

namespace Halden.Bench.Physics;

/// <summary>
/// Each FixedNumber operation the physics leans on against the same operation on double, over the same
/// 1024 operand pairs (magnitudes 0.01 to 100, both signs; Sqrt takes magnitudes, Sin angles within ±10).
/// Grouped by operation with double as each group's baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FixedNumberBench
{
    /// <summary>
    /// Both the array length and the OperationsPerInvoke divisor, so reported times are per element
    /// and the two cannot drift apart.
    /// </summary>
    private const int Ops = 1024;

    private readonly double[] _da = new double[Ops];
    private readonly double[] _db = new double[Ops];
    private readonly double[] _dAngle = new double[Ops];
    private readonly FixedNumber[] _fa = new FixedNumber[Ops];
    private readonly FixedNumber[] _fb = new FixedNumber[Ops];
    private readonly FixedNumber[] _fAngle = new FixedNumber[Ops];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed matters because the setup runs anew for each benchmark: both sides of a
        // category must see the same operands. Reordering the draws below changes them all.
        var random = new Random(42);
        for (int i = 0; i < Ops; i++)
        {
            // The fixed-point value is made first and the double read back from it, so both sides
            // work on the same rounded number.
            _fa[i] = (FixedNumber)Operand(random);
            _fb[i] = (FixedNumber)Operand(random);
            _fAngle[i] = (FixedNumber)((random.NextDouble() - 0.5) * 20);
            _da[i] = (double)_fa[i];
            _db[i] = (double)_fb[i];
            _dAngle[i] = (double)_fAngle[i];
        }
    }

    private static double Operand(Random random)
    {
        // Spreads magnitudes evenly over the decades: a draw of 0 gives 0.01, 0.5 gives 1, and 1,
        // which is not reached, would give 100. No operand is zero, which Divide relies on.
        double magnitude = Math.Pow(10, random.NextDouble() * 4 - 2);
        return random.Next(2) == 0 ? magnitude : -magnitude;
    }

    /// <summary>
    /// Each element costs two additions, one for the pair and one for the sum, so the figure is not
    /// that of a single addition.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Add")]
    public double AddDouble()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += _da[i] + _db[i];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Add")]
    public FixedNumber AddFixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += _fa[i] + _fb[i];
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Multiply")]
    public double MultiplyDouble()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += _da[i] * _db[i];
        return sum;
    }

    /// <summary>
    /// Products stay below 100 * 100 = 10,000 in size, so the sum of 1024 stays under about 10.24
    /// million.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Multiply")]
    public FixedNumber MultiplyFixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += _fa[i] * _fb[i];
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Divide")]
    public double DivideDouble()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += _da[i] / _db[i];
        return sum;
    }

    /// <summary>
    /// The largest quotient is about 100 / 0.01 = 10,000, which bounds the sum as in MultiplyFixed.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Divide")]
    public FixedNumber DivideFixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += _fa[i] / _fb[i];
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Sqrt")]
    public double SqrtDouble()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += Math.Sqrt(Math.Abs(_da[i]));
        return sum;
    }

    /// <summary>
    /// Abs is needed since half the operands are expected to be negative; the double side pays for
    /// it too.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Sqrt")]
    public FixedNumber SqrtFixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += FixedNumber.Sqrt(FixedNumber.Abs(_fa[i]));
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Sin")]
    public double SinDouble()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += Math.Sin(_dAngle[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Sin")]
    public FixedNumber SinFixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += FixedNumber.Sin(_fAngle[i]);
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops), BenchmarkCategory("Atan2")]
    public double Atan2Double()
    {
        double sum = 0;
        for (int i = 0; i < Ops; i++) sum += Math.Atan2(_da[i], _db[i]);
        return sum;
    }

    /// <summary>
    /// The signs of the two operands are drawn independently, so the inputs are not confined to one
    /// quadrant.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Ops), BenchmarkCategory("Atan2")]
    public FixedNumber Atan2Fixed()
    {
        FixedNumber sum = FixedNumber.Zero;
        for (int i = 0; i < Ops; i++) sum += FixedNumber.Atan2(_fa[i], _fb[i]);
        return sum;
    }
}
