using System.Numerics;
using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>Pending time, fixed steps and the order of work inside one.</summary>
public partial class SWorld
{
    // The settled mask's width: with more balls every pair is visited.
    private const int MaskedBodies = 64;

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
        FixedNumber gravity = Gravity;
        for (int i = 0; i < _bodys.Count; i++)
        {
            _bodys[i].Update(dt, gravity, _tableFriction);
        }

        // a's flag is sampled once per inner loop, b's at every pair: a ball woken earlier in the same inner
        // loop still counts as asleep there. The bounds are re-read because callbacks may change the list.
        // A pair of settled balls (asleep, and already at the step before) does nothing, so a settled a visits
        // only the unsettled b's, found through a mask of the flags, which only contacts and their listeners
        // change: it is read again after each.
        ulong settled = SettledMask();
        for (int i = 0; i < _bodys.Count - 1; i++)
        {
            SRigidbody a = _bodys[i];
            bool aSleep = a.Sleep;
            for (int j = i + 1; j < _bodys.Count; j++)
            {
                if (aSleep && a.LastIsSleep && _bodys.Count <= MaskedBodies)
                {
                    ulong unsettled = ~settled & (ulong.MaxValue << j);
                    if (unsettled == 0)
                    {
                        break;
                    }

                    j = BitOperations.TrailingZeroCount(unsettled);
                    if (j >= _bodys.Count)
                    {
                        break;
                    }
                }

                SRigidbody b = _bodys[j];
                if (aSleep)
                {
                    if (b.Sleep)
                    {
                        if (!a.LastIsSleep || !b.LastIsSleep)
                        {
                            SleepAndSleep(a, b);
                        }
                    }
                    else if (!OutsideSweep(b.Position, b.UpdatePosition, a.UpdatePosition, b.Radius + a.Radius)
                        && ColliderRunAndSleep(b, a))
                    {
                        settled = SettledMask();
                    }
                }
                else if (b.Sleep)
                {
                    if (!OutsideSweep(a.Position, a.UpdatePosition, b.UpdatePosition, a.Radius + b.Radius)
                        && ColliderRunAndSleep(a, b))
                    {
                        settled = SettledMask();
                    }
                }
                else if (!FarApart(a, b) && ColliderRunRun(a, b))
                {
                    settled = SettledMask();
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

    /// <summary>Bit i set for each settled ball i (asleep, and asleep at the step before); none past <see cref="MaskedBodies"/>.</summary>
    private ulong SettledMask()
    {
        ulong mask = 0;
        int count = Math.Min(_bodys.Count, MaskedBodies);
        for (int i = 0; i < count; i++)
        {
            SRigidbody body = _bodys[i];
            if (body.Sleep && body.LastIsSleep)
            {
                mask |= 1UL << i;
            }
        }

        return mask;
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
