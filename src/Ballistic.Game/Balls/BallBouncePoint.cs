using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The deflector under a pipe mouth. The first touch of a ball falling in the pipe releases it into the field;
/// every touch tilts the deflector a little around its resting angle so that balls do not all take one path.
/// </summary>
public sealed class BallBouncePoint : Component
{
    public static readonly float randomRotation = 2.5f;

    public float initialRotation;

    protected override void Start() => initialRotation = transform.zAngle;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag(Tag.BALL)) return;
        transform.zAngle = RandomSource.Range(initialRotation - randomRotation, initialRotation + randomRotation);
        var special = other.GetComponentInParent<SpecialBall>();
        if (special is not null)
        {
            special.OnPipeHit();
            return;
        }
        other.GetComponentInParent<BallNew>()?.InitialPipeHit();
    }
}
