using PalluxEngine.Scene;
using PalluxEngine.Timing;

namespace Halden.Core.ToolKit;

/// <summary>
/// The runner behind <see cref="AsyncKit"/>: keyed delayed actions and keyed per-frame actions, updated once a
/// frame. Main thread only.
/// </summary>
/// <remarks>
/// Both passes read the tables by position from the top down instead of holding an iterator, so an action may
/// start or stop actions (its own key included) while a pass runs. Positions an action has removed are skipped.
/// </remarks>
public class AsyncKitBehaviour : SceneComponent
{
    private readonly OrderedDictionary<string, AsyncDealData?> _asyncDataDict = [];
    private readonly OrderedDictionary<string, AsyncDealData?> _updateActionDict = [];
    private readonly List<string> _keyClean = [];

    internal IReadOnlyCollection<string> ActionKeys => _asyncDataDict.Keys;

    internal IReadOnlyCollection<string> UpdateActionKeys => _updateActionDict.Keys;

    /// <summary>Schedules <paramref name="data"/> under <paramref name="key"/>, dropping the key's previous action.</summary>
    public void AddAsyncData(string key, AsyncDealData? data)
    {
        _asyncDataDict.Remove(key);
        _asyncDataDict.Add(key, data);
    }

    public void RemoveAsyncData(string key) => _asyncDataDict.Remove(key);

    /// <summary>Schedules <paramref name="data"/> to run every frame under <paramref name="key"/>, replacing the key's previous one.</summary>
    public void AddUpdateAction(string key, AsyncDealData? data)
    {
        _updateActionDict.Remove(key);
        _updateActionDict.Add(key, data);
    }

    public void RemoveUpdateAction(string key) => _updateActionDict.Remove(key);

    public void ClearUpdateActionFinished() => RemoveCompleted(_updateActionDict);

    /// <summary>Empties the per-frame table, then the delayed-action table.</summary>
    public void RemoveAllAction()
    {
        _updateActionDict.Clear();
        _asyncDataDict.Clear();
    }

    /// <summary>
    /// Delayed pass with the scaled frame delta, then the per-frame pass, then removal of completed entries.
    /// A delayed action's exception leaves the update (the engine reports it); a per-frame action's exception
    /// ends only the per-frame pass and is dropped.
    /// </summary>
    public override void OnFrame()
    {
        float delta = GameTime.DeltaTime;
        for (int i = _asyncDataDict.Count - 1; i >= 0; i--)
        {
            if (i >= _asyncDataDict.Count) continue;
            _asyncDataDict.GetAt(i).Value?.PassTime(delta);
        }

        try
        {
            for (int j = _updateActionDict.Count - 1; j >= 0; j--)
            {
                if (j >= _updateActionDict.Count) continue;
                _updateActionDict.GetAt(j).Value?.dealMethod?.Invoke();
            }
        }
        catch (Exception)
        {
            // Per-frame actions fail silently by design; the lower positions run again next frame.
        }

        ClearFinished();
        ClearUpdateActionFinished();
    }

    private void ClearFinished() => RemoveCompleted(_asyncDataDict);

    private void RemoveCompleted(OrderedDictionary<string, AsyncDealData?> table)
    {
        _keyClean.Clear();
        foreach (var (key, data) in table)
        {
            if (data is { IsComplete: true }) _keyClean.Add(key);
        }
        foreach (string key in _keyClean) table.Remove(key);
    }
}
