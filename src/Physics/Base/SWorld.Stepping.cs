using Billiard.SimplePhysics.FixedPoint;

namespace Billiard.SimplePhysics.Base;

/// <summary>Pending time, fixed steps and the order of work inside one.</summary>
public partial class SWorld
{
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
        for (int i = 0; i < _bodys.Count - 1; i++)
        {
            SRigidbody a = _bodys[i];
            bool aSleep = a.Sleep;
            for (int j = i + 1; j < _bodys.Count; j++)
            {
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
                    else if (!OutsideSweep(b.Position, b.UpdatePosition, a.UpdatePosition, b.Radius + a.Radius))
                    {
                        ColliderRunAndSleep(b, a);
                    }
                }
                else if (b.Sleep)
                {
                    if (!OutsideSweep(a.Position, a.UpdatePosition, b.UpdatePosition, a.Radius + b.Radius))
                    {
                        ColliderRunAndSleep(a, b);
                    }
                }
                else if (!FarApart(a, b))
                {
                    ColliderRunRun(a, b);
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
