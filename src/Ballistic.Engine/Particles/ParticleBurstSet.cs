using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A fixed ring of short particle effects. Emitting writes one entry (the oldest is overwritten when all
/// <see cref="Capacity"/> are in use); nothing is stepped per frame: every dot is worked out from the time
/// given to <see cref="Draw"/>, so a world that draws nothing pays only for the emits. Positions are screen
/// pixels (origin bottom-left); distances and radii are in the host's units, scaled at draw time. No allocation.
/// </summary>
public sealed class ParticleBurstSet
{
    public const int Capacity = 32;

    /// <summary>Most dots in one entry.</summary>
    public const int MaxDots = 32;

    private struct Entry
    {
        public ParticleBurstKind Kind;
        public Vector2 From;
        public Vector2 To;
        public Color Color;
        public int Count;
        public float Distance;
        public float Radius;
        public float Start;
        public float Duration;
        public uint Seed;
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _next;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Adds an effect starting at <paramref name="now"/>; <paramref name="to"/> is used by <see cref="ParticleBurstKind.Fly"/>.</summary>
    public void Emit(ParticleBurstKind kind, Vector2 from, Vector2 to, Color color, int count, float distance, float radius, float duration, float now)
    {
        if (duration <= 0f || count <= 0) return;
        ref var e = ref _entries[_next];
        _next = (_next + 1) % Capacity;
        e.Kind = kind;
        e.From = from;
        e.To = to;
        e.Color = color;
        e.Count = Math.Min(count, MaxDots);
        e.Distance = distance;
        e.Radius = radius;
        e.Start = now;
        e.Duration = duration;
        _seed = _seed * 1664525u + 1013904223u;
        e.Seed = _seed;
    }

    /// <summary>Effects still running at <paramref name="now"/>.</summary>
    public int ActiveCount(float now)
    {
        int n = 0;
        for (int i = 0; i < Capacity; i++)
            if (IsLive(in _entries[i], now)) n++;
        return n;
    }

    /// <summary>Ends every effect.</summary>
    public void Clear()
    {
        for (int i = 0; i < Capacity; i++) _entries[i].Duration = 0f;
    }

    /// <summary>
    /// Draws every live dot. <paramref name="screenHeight"/> flips y to the renderer's top-left pixels and
    /// <paramref name="scale"/> turns distances and radii into pixels.
    /// </summary>
    public void Draw(IRenderer renderer, float now, int screenHeight, float scale, float alpha = 1f)
    {
        for (int i = 0; i < Capacity; i++)
        {
            ref readonly var e = ref _entries[i];
            if (!IsLive(in e, now)) continue;
            for (int d = 0; d < e.Count; d++)
            {
                if (!Dot(in e, d, now, scale, out var at, out float radius, out var color)) continue;
                color = color.WithAlpha(color.a * (alpha));
                if (color.a <= 0.003f || radius <= 0.05f) continue;
                renderer.DrawDisc(new Vector2(at.X, screenHeight - at.Y), radius, color);
            }
        }
    }

    /// <summary>Where dot <paramref name="dot"/> of the newest effect is at <paramref name="now"/> (screen pixels), for tests and hit checks.</summary>
    public bool NewestDot(int dot, float now, float scale, out Vector2 at, out float radius, out Color color)
    {
        ref readonly var e = ref _entries[(_next + Capacity - 1) % Capacity];
        at = default; radius = 0; color = default;
        return IsLive(in e, now) && dot < e.Count && Dot(in e, dot, now, scale, out at, out radius, out color);
    }

    private static bool IsLive(in Entry e, float now) => e.Duration > 0f && now >= e.Start && now < e.Start + e.Duration;

    private static bool Dot(in Entry e, int i, float now, float scale, out Vector2 at, out float radius, out Color color)
    {
        float t = Math.Clamp((now - e.Start) / e.Duration, 0f, 1f);
        float h1 = Hash(e.Seed, i, 1), h2 = Hash(e.Seed, i, 2);
        color = e.Color;
        switch (e.Kind)
        {
            case ParticleBurstKind.Burst:
            {
                float step = MathF.Tau / e.Count;
                float angle = step * i + (h1 - 0.5f) * step;
                float reach = e.Distance * scale * (0.55f + 0.45f * h2) * EaseCurves.Evaluate(Ease.OutCubic, t);
                at = e.From + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                radius = e.Radius * scale * (1f - 0.6f * t) * (0.7f + 0.3f * h1);
                color = color.WithAlpha(color.a * (1f - t * t));
                return true;
            }
            case ParticleBurstKind.Ring:
            {
                float angle = MathF.Tau * i / e.Count;
                float reach = e.Distance * scale * EaseCurves.Evaluate(Ease.OutQuad, t);
                at = e.From + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                radius = e.Radius * scale * (1f - 0.5f * t);
                color = color.WithAlpha(color.a * (1f - t));
                return true;
            }
            case ParticleBurstKind.Fly:
            {
                // The first 40% of the time staggers the starts; each dot flies for the remaining 60%.
                float leave = e.Count > 1 ? 0.4f * i / (e.Count - 1) : 0f;
                float k = (t - leave) / 0.6f;
                if (k <= 0f || k >= 1f) { at = default; radius = 0; return false; }
                var path = e.To - e.From;
                var side = path.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-path.Y, path.X)) : Vector2.UnitX;
                float bend = (h1 - 0.5f) * 2f * e.Distance * scale * MathF.Sin(MathF.PI * k);
                at = e.From + path * EaseCurves.Evaluate(Ease.InQuad, k) + side * bend;
                radius = e.Radius * scale * (0.85f + 0.3f * h2);
                return true;
            }
            default:
            {
                at = e.From;
                radius = e.Distance * scale * (1f + 0.15f * t);
                color = color.WithAlpha(color.a * ((1f - t) * (1f - t)));
                return i == 0;
            }
        }
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for a dot.</summary>
    private static float Hash(uint seed, int i, int salt)
    {
        uint h = seed ^ (uint)(i * 374761393) ^ (uint)(salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
