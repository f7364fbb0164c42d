using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class BallKiller
{
    /// <summary>The income labels shown lately, which may still take in the income of a ball collected over them.</summary>
    private readonly List<DollarGain> _gains = new(32);

    /// <summary>The floating label of a collected ball: added to a young label it would overlap, else a new one.</summary>
    private void ShowGain(ObjectPooler? pooler, Vector3 position, double amount)
    {
        for (int i = _gains.Count - 1; i >= 0; i--)
        {
            var gain = _gains[i];
            if (!Exists(gain) || !gain.IsPlaying || gain.Age > DollarGain.MERGE_SECONDS)
            {
                _gains[i] = _gains[^1];
                _gains.RemoveAt(_gains.Count - 1);
                continue;
            }
            if (gain.TryAbsorb(position, amount)) return;
        }
        if (pooler is null || !pooler.m_PoolableObjectDictionary.ContainsKey(PooleableObject.DollarGain)) return;
        var label = pooler.SpawnObject(PooleableObject.DollarGain, position, Quaternion.Identity).GetComponent<DollarGain>();
        if (label is null) return;
        label.income = amount;
        label.Initialize();
        _gains.Add(label);
    }
}
