namespace Ballistic.Engine;

/// <summary>
/// A UI graphic that draws a <see cref="ParticleBurstSet"/> on its canvas, on unscaled time (effects play while
/// the game is paused). Put it last under the canvas, stretched over it, so the dots draw above the rest. It
/// never takes the pointer. Distances and radii are in canvas units.
/// </summary>
public sealed class UIParticleOverlay : Graphic
{
    public readonly ParticleBurstSet Bursts = new();

    protected internal override void Awake() => raycastTarget = false;

    /// <summary>Adds an effect at screen pixels (origin bottom-left), starting now.</summary>
    public void Emit(ParticleBurstKind kind, System.Numerics.Vector2 screenFrom, System.Numerics.Vector2 screenTo, Color color, int count, float distance, float radius, float duration) =>
        Bursts.Emit(kind, screenFrom, screenTo, color, count, distance, radius, duration, Time.unscaledTime);

    protected internal override void OnDraw(IRenderer renderer, UIDrawContext context) =>
        Bursts.Draw(renderer, Time.unscaledTime, context.ScreenHeight, context.Scale, context.Alpha);

    public override bool HitTest(System.Numerics.Vector2 localPoint) => false;
}
