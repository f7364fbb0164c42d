/*
 * Turns sensor callbacks into game rules and passes course pieces between owners. Start wires the
 * handlers; Update only feeds the animator's Speed, and the rules run when a sensor, skill or
 * animation event calls in. A pickup or coin is claimed from the course when taken, so the course
 * stops recycling it, and reaches its pool again only through Return. Knocked walls stay with the
 * course, which takes them back once they fall behind.
 */
using System.Collections;
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The rules of the kit scene: the runner's sphere stacks the pickups it touches, its box senses gates (a cheer
/// and a skill level each), its forward feeler knocks the last stacked object off at a wall, the coin magnet
/// counts coins, and the shockwave skill throws walls aside.
/// </summary>
public sealed class KitDemo : Component
{
    public const int MAX_STACK = 24;
    public const float THROWN_LIFETIME = 2.5f;

    public RunnerPlayerController? runner;
    public TouchControlHelper? touch;
    public FrontalStackManager? stack;
    public KitCourse? course;
    public AnimationController? animation;
    public AnimationEventCaller? animationEvents;
    public KitBumper? bumper;
    public KitCoinMagnet? magnet;
    public KitShockwaveSkill? shockwave;
    public KitMagnetSkill? magnetSkill;
    public KitHud? hud;

    public int gatesPassed, wallsHit;

    protected override void Start()
    {
        if (runner is not null)
        {
            runner.RadiusHitEvent.AddListener(OnPickup);
            runner.BoxHitEvent.AddListener(OnGate);
        }
        if (bumper is not null) bumper.onBump = OnWall;
        if (magnet is not null) magnet.onCollect = OnCoin;
        if (shockwave is not null) shockwave.onKnock = Knock;
        if (course is not null) course.onReuse = OnReuse;
        animationEvents?.Event.AddListener(() => hud?.Flash("LEVEL UP!"));
        animation?.SetBool(AnimationParameters.Running, true);
    }

    protected override void Update()
    {
        // Speed adds running pace and sideways swiping: m_PlayerSpeed 5 with a swipe of -0.25
        // gives 1 + 1 = 2.
        if (runner is not null && touch is not null)
            animation?.SetFloat(AnimationParameters.Speed, runner.m_PlayerSpeed * 0.2f + MathF.Abs(touch.horizontalSwipeConstant) * 4f);
    }

    /// <summary>A piece laid out again is new to every sensor that reported it before.</summary>
    private void OnReuse(GameObject go, KitPiece kind)
    {
        if (kind == KitPiece.Coin) magnet?.Forget(go);
        if (kind == KitPiece.Obstacle) bumper?.Forget(go);
        if (runner is null) return;
        if (ReferenceEquals(runner.RadiusHitObject, go)) runner.RadiusHitObject = null;
        if (ReferenceEquals(runner.BoundingBoxHitObject, go)) runner.BoundingBoxHitObject = null;
    }

    private void OnPickup()
    {
        var go = runner?.RadiusHitObject;
        // At MAX_STACK the pickup stays unclaimed, so the course still takes it back once it is
        // behind.
        if (go is null || stack is null || stack.DampObjects.Count >= MAX_STACK) return;
        course?.Claim(go);
        go.layer = SetPhysicsLayersMatrix.LAYER; // stacked objects no longer count as pickups
        stack.AddStackedObject(go.transform);
        // Only the step from empty to one fades the layer in; OnWall fades it out when the stack
        // empties.
        if (stack.DampObjects.Count == 1) animation?.IncreaseWeight();
    }

    private void OnGate()
    {
        gatesPassed++;
        animation?.ActivateTrigger(AnimationParameters.Cheer);
        Upgrade(shockwave);
        Upgrade(magnetSkill);
    }

    private static void Upgrade(SkillBase? skill)
    {
        if (skill is null) return;
        var table = skill.skillInfo.skillDataScriptable?.baseSkillData;
        // Stops at the table's last row: with 3 rows, levels 0 and 1 still upgrade, level 2 does
        // not.
        if (table is not null && skill.skillInfo.level < table.Length - 1) skill.OnSkillUpdate();
    }

    private void OnWall(GameObject wall)
    {
        wallsHit++;
        Knock(wall);
        if (stack is null || stack.DampObjects.Count == 0) return;
        // Read before the removal, which drops it from the stack; from then on ReturnLater is what
        // brings the object back to the course.
        var last = stack.DampObjects[^1].transform;
        stack.RemoveStackedObject(last);
        StartRoutine(ReturnLater(last.gameObject));
        if (stack.DampObjects.Count == 0) animation?.DecreaseWeight();
    }

    private void OnCoin(GameObject coin)
    {
        if (hud is not null) hud.coins++;
        // With its collider off and the course's claim released, the coin can finish its tween
        // without being pooled midway. Return enables the collider again, and Take resets the
        // scale.
        if (coin.GetComponent<Collider>() is { } c) c.enabled = false;
        course?.Claim(coin);
        coin.transform.DoMoveBy(new Vector3(0f, 1.6f, 0f), 0.35f);
        coin.transform.DoScale(0.2f, 0.35f).OnComplete(() => course?.Return(coin));
    }

    /// <summary>A wall falls over and stops counting.</summary>
    private void Knock(GameObject wall)
    {
        // An enabled collider marks a standing wall, so one reached by both bumper and shockwave
        // is thrown once. Return restores it and destroys the body.
        if (wall.GetComponent<Collider>() is not { enabled: true } collider) return;
        collider.enabled = false;
        // Throws away from the runner: a wall at X 1.5 with the runner at 0 goes right, as does
        // one at equal X.
        float side = wall.transform.position.X >= (runner?.transform.position.X ?? 0f) ? 1f : -1f;
        var body = wall.GetComponent<Rigidbody>() ?? wall.AddComponent<Rigidbody>();
        body.enabled = true;
        body.AddForce(new Vector3(2.5f * side, 5f, 2f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(4f, 0f, -3f * side), ForceMode.VelocityChange);
    }

    private IEnumerator ReturnLater(GameObject go)
    {
        yield return new WaitForSeconds(THROWN_LIFETIME);
        course?.Return(go);
    }
}
