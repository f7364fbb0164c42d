namespace Ballistic.Engine;

/// <summary>
/// A hash of the whole scene as it stands: every object in hierarchy order with its name, whether it is active,
/// its local pose bit for bit and its component count, then the world's clocks. Two runs that played alike agree.
/// </summary>
public static class SceneChecksum
{
    public static ulong Of(World world)
    {
        var h = new Fnv64();
        world.Scenes.ForEachObject(go =>
        {
            if (go.IsDestroyed) return;
            h.Add(go.name ?? "");
            h.Add(go.activeSelf ? 1UL : 0UL);
            var t = go.transform;
            h.Add(t.localPosition.X); h.Add(t.localPosition.Y); h.Add(t.localPosition.Z);
            h.Add(t.localRotation.X); h.Add(t.localRotation.Y); h.Add(t.localRotation.Z); h.Add(t.localRotation.W);
            h.Add(t.localScale.X); h.Add(t.localScale.Y); h.Add(t.localScale.Z);
            h.Add((ulong)go.ComponentList.Count);
        });
        h.Add((ulong)world.Time.frameCount);
        h.Add((ulong)BitConverter.DoubleToInt64Bits(world.Time.time));
        h.Add((ulong)BitConverter.DoubleToInt64Bits(world.Time.unscaledTime));
        return h.Value;
    }
}
