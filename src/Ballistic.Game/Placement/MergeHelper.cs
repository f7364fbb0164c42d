/*
 * Start records where the gathering points stand, and Merge builds one tween sequence around them.
 * Each fake ball is parented to a gathering point, so moving the points carries the balls. The
 * completion handler undoes what the show changed, which lets the same component play again, and
 * then calls the caller's callback.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The ball-merge show: three balls fly to three gathering points, spin together into the middle and become one
/// ball of the next level. Display only; the given balls are destroyed and replaced by fake balls.
/// </summary>
public sealed class MergeHelper : Component
{
    public const float GATHER_SECONDS = 0.25f;
    public const float PAUSE_SECONDS = 0.1f;
    public const float SPIN_SECONDS = 1f;
    public const float SHRINK_SECONDS = 1.5f;
    /// <summary>
    /// Seconds from the start of the sequence. The spin runs from 0.25 + 0.1 = 0.35 to 1.35, so the
    /// result is set up 0.05 seconds before the balls meet in the middle; their shrinking goes on
    /// until 1.85.
    /// </summary>
    public const float RESULT_AT = 1.3f;
    public const float HOLD_SECONDS = 0.5f;

    public GameObjectTemplate? fakeBallTemplate;
    public Transform[] ballPositions = [];
    public Vector3[] originalPositions = [];
    public GameObject?[] gos = new GameObject?[3];
    public Sequence? sequence;

    protected override void Start()
    {
        originalPositions = new Vector3[ballPositions.Length];
        for (int i = 0; i < ballPositions.Length; i++) originalPositions[i] = ballPositions[i].position;
    }

    public void Merge(int oldLevels, GameObject?[]? listOfBalls, Action? callback)
    {
        // On this early exit the given balls stay alive and the callback is not called.
        if (fakeBallTemplate is null || ballPositions.Length < 3) return;
        // Covers a Merge that comes before Start has recorded the points.
        if (originalPositions.Length != ballPositions.Length) Start();
        var result = Instantiate(fakeBallTemplate, transform.position, Quaternion.Identity, transform);
        result.transform.position = transform.position;
        result.transform.localScale = Vector3.Zero;

        var seq = Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            var point = ballPositions[i];
            var given = listOfBalls is not null && i < listOfBalls.Length ? listOfBalls[i] : null;
            GameObject fake;
            if (given is not null && Exists(given))
            {
                fake = Instantiate(fakeBallTemplate, given.transform.position, given.transform.rotation, point);
                fake.transform.position = given.transform.position;
                // The fake has already taken over the position and rotation, so the real ball can
                // go.
                Destroy(given);
            }
            else
            {
                fake = Instantiate(fakeBallTemplate, point.position, Quaternion.Identity, point);
                fake.transform.position = point.position;
            }
            fake.GetComponent<FakeBall>()?.Initialize(oldLevels);
            gos[i] = fake;
            var move = fake.transform.DoLocalMove(Vector3.Zero, GATHER_SECONDS);
            if (i == 0) seq.Append(move);
            else seq.Join(move);
        }
        seq.AppendInterval(PAUSE_SECONDS);
        seq.Append(transform.DoRotateZBy(720f, SPIN_SECONDS));
        for (int i = 0; i < 3; i++)
        {
            seq.Join(ballPositions[i].DoMove(transform.position, SPIN_SECONDS));
            seq.Join(gos[i]!.transform.DoScale(0f, SHRINK_SECONDS));
        }
        seq.InsertCallback(RESULT_AT, () => result.GetComponent<FakeBall>()?.Initialize(oldLevels + 1));
        seq.AppendInterval(HOLD_SECONDS);
        seq.OnComplete(() =>
        {
            // The spin left the points in the middle; without this the next merge would gather its
            // balls there.
            for (int i = 0; i < ballPositions.Length && i < originalPositions.Length; i++) ballPositions[i].position = originalPositions[i];
            for (int i = 0; i < gos.Length; i++)
            {
                if (gos[i] is { } g) Destroy(g);
                gos[i] = null;
            }
            Destroy(result);
            // Called last, when gos is already cleared, so a callback that starts another Merge
            // does not have its new balls destroyed here.
            callback?.Invoke();
        });
        sequence = seq;
    }
}
