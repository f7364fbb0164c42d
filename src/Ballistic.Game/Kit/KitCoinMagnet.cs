using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Collects the coins that come near the runner, each once.</summary>
public sealed class KitCoinMagnet : SphereCasingBehaviour
{
    public Action<GameObject>? onCollect;

    /// <summary>The radius before the magnet skill adds its percentage.</summary>
    public float baseRadius = 0.6f;

    protected override void OnOverlapSphereSuccess(GameObject overlappedObject) => onCollect?.Invoke(overlappedObject);

    /// <summary>A coin taken back into the pool may be collected again when it is laid out anew.</summary>
    public void Forget(GameObject coin) => timerDictionary?.Remove(coin.GetInstanceID());
}
