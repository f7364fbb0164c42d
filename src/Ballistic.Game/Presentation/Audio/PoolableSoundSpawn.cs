using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A marker component for sound objects; it has no fields and no behaviour.</summary>
public sealed class PoolableSoundSpawn : Component;
