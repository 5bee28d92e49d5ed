using System.Numerics;
using System.Runtime.CompilerServices;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>Pending time, fixed steps and the order of work inside one.</summary>
public partial class SWorld
{
    // The width of the pair masks: with more balls every pair is visited.
    private const int MaskedBodies = SweepBoxes.Capacity;

    private readonly SweepBoxes _sweepBoxes = new();

    /// <summary>
    /// Adds <paramref name="stepTime"/> to the pending time and runs as many whole fixed steps of
    /// <paramref name="fixStepTime"/> as it covers, keeping the rest pending. Holds one process-wide,
    /// re-entrant lock for the whole run, callbacks included. A step that fails leaves the pending time
    /// with stepTime added and nothing taken off.
    /// </summary>
    public void Step(FixedNumber stepTime, FixedNumber fixStepTime)
    {
        lock (lockObj)
        {
            lastUpateTime += stepTime;
            FixedNumber r = lastUpateTime / fixStepTime;
            int n = (int)(r.RawValue >> 32);
            if (n >= 1)
            {
                for (int i = 0; i < n; i++)
                {
                    StepSimulation(fixStepTime);
                }

                lastUpateTime -= FixedNumber.FromRaw(r.RawValue & ~0xFFFFFFFFL) * fixStepTime;
            }
        }
    }

    /// <summary>Runs exactly one fixed step, without the lock and without touching the pending time.</summary>
    public void FastStep(FixedNumber fixStepTime) => StepSimulation(fixStepTime);

    private void StepSimulation(FixedNumber dt)
    {
        // The integration makes the pair masks as it goes: no callback runs in it, so the list stays as it is.
        FixedNumber gravity = Gravity;
        ulong settled = 0;
        for (int i = 0; i < _bodys.Count; i++)
        {
            SRigidbody body = _bodys[i];
            body.Update(dt, gravity, _tableFriction);
            settled |= RecordForPairs(i, body);
        }

        // a's flag is sampled once per inner loop, b's at every pair: a ball woken earlier in the same inner
        // loop still counts as asleep there. The bounds are re-read because callbacks may change the list.
        // Up to MaskedBodies balls, a visits only the b's whose step boxes come near its own (no test can
        // touch the others) and, once a is settled (asleep, and already at the step before), only the
        // unsettled ones, since a pair of settled balls does nothing. Only contacts, their listeners and the
        // push of two sleeping balls change boxes and flags: the masks are made again after each.
        for (int i = 0; i < _bodys.Count - 1; i++)
        {
            SRigidbody a = _bodys[i];
            bool aSleep = a.Sleep;
            ulong partners = Partners(a, i, aSleep, settled);
            for (int j = i + 1; j < _bodys.Count; j++)
            {
                if (_bodys.Count <= MaskedBodies)
                {
                    ulong next = partners & (ulong.MaxValue << j);
                    if (next == 0)
                    {
                        break;
                    }

                    j = BitOperations.TrailingZeroCount(next);
                }

                SRigidbody b = _bodys[j];
                bool changed;
                if (aSleep)
                {
                    if (b.Sleep)
                    {
                        changed = (!a.LastIsSleep || !b.LastIsSleep) && SleepAndSleep(a, b);
                    }
                    else
                    {
                        changed = !OutsideSweep(b.Position, b.UpdatePosition, a.UpdatePosition, b.Radius + a.Radius)
                            && ColliderRunAndSleep(b, a);
                    }
                }
                else if (b.Sleep)
                {
                    changed = !OutsideSweep(a.Position, a.UpdatePosition, b.UpdatePosition, a.Radius + b.Radius)
                        && ColliderRunAndSleep(a, b);
                }
                else
                {
                    changed = !FarApart(a, b) && ColliderRunRun(a, b);
                }

                if (changed)
                {
                    settled = RefreshPairMasks();
                    partners = Partners(a, i, aSleep, settled);
                }
            }
        }

        for (int i = 0; i < _bodys.Count; i++)
        {
            SRigidbody body = _bodys[i];
            if (!body.Sleep)
            {
                CheckEdge(body);
            }

            body.SynchronizeMotionState();
        }
    }

    /// <summary>
    /// Records the step box of each of the first <see cref="MaskedBodies"/> balls and returns the settled
    /// mask: bit i set for each settled ball i (asleep, and asleep at the step before).
    /// </summary>
    private ulong RefreshPairMasks()
    {
        ulong settled = 0;
        int count = Math.Min(_bodys.Count, MaskedBodies);
        for (int i = 0; i < count; i++)
        {
            settled |= RecordForPairs(i, _bodys[i]);
        }

        return settled;
    }

    /// <summary>Records ball <paramref name="i"/>'s step box, if within the masks; its bit of the settled mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong RecordForPairs(int i, SRigidbody body)
    {
        if (i >= MaskedBodies)
        {
            return 0;
        }

        _sweepBoxes.Set(i, body);
        return body.Sleep && body.LastIsSleep ? 1UL << i : 0;
    }

    /// <summary>
    /// The balls after <paramref name="i"/> that ball <paramref name="a"/> must be tested against, when
    /// there are at most <see cref="MaskedBodies"/>: those near its step box, less the settled ones once
    /// a is settled itself.
    /// </summary>
    private ulong Partners(SRigidbody a, int i, bool aSleep, ulong settled)
    {
        int count = _bodys.Count;
        if (count > MaskedBodies)
        {
            return 0;
        }

        ulong later = ~((2UL << i) - 1);
        ulong candidates = aSleep && a.LastIsSleep ? later & ~settled : later;
        return candidates == 0 ? 0 : candidates & _sweepBoxes.Near(a, i + 1, count);
    }

    private void CheckEdge(SRigidbody body)
    {
        _edgeColliderInfo.HasValue = false;
        if (_edgeColliderUtility == null)
        {
            return;
        }

        if (_edgeColliderUtility.GetColliderInfo(body.UpdatePosition, body.Velocity, ref _edgeColliderInfo)
            && _edgeColliderInfo.HasValue)
        {
            EdgeColliderHandle(_edgeColliderInfo, body);
        }
    }
}
