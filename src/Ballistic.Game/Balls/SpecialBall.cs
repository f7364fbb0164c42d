using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The special ball the pipe drops now and then: no dollar value but health, shown as a ring that fills with
/// the damage taken and by three damage stages. Each hit knocks it about and takes one point; when the health is
/// gone the player is offered a reward of about two gun prices per reward unit for a rewarded ad. Every kill
/// makes the next special ball three points tougher. It is created and destroyed, not pooled.
/// </summary>
public sealed class SpecialBall : Component, IShootable
{
    public const string SPECIAL_BALL_KILLED_KEY = "SpecialBallKilled";
    public const string SPECIAL_BALL_ID = "special_ball";
    public const string NO_THANKS = "No thanks";
    public const string GET = "GET $";

    public BallInfo ballInfo = new();
    public PopUpInfo popUpInfo = new();

    /// <summary>Damage stages, shown one at a time as the health runs out.</summary>
    public GameObject?[] hitVisuals = new GameObject?[3];

    /// <summary>Released when the ball dies; it outlives the ball.</summary>
    public GameObject? vfx;

    /// <summary>Shows the damage taken.</summary>
    public RingRenderer? ring;

    public Rigidbody2D? rb2d;
    public float bulletForceX = 1.2f;
    public float bulletForceY = 1.8f;
    public float maxSpeed = 7f;
    public float drag = 0.2f;
    public float mass = 2f;
    public float gravity = 0.5f;
    public Vector2 upHelperForce = new(0f, 0.8f);
    public BallRenderer? meshRenderer;
    public BallMaterial? hitMaterial;
    public bool canClampSpeed;

    public float hitRoutineTime;
    public float minFreq;
    public float maxFreq;
    public int maxHit;

    private float _flashTimer = -1f;
    private bool _dead;
    private double _reward;

    public SpecialBall()
    {
        hitRoutineTime = 0.05f;
        minFreq = 0.2f;
        maxFreq = 0.6f;
        maxHit = 20;
    }

    /// <summary>Special balls killed so far times three: the extra health of the next ones (stored preference "SpecialBallKilled").</summary>
    public static int SpecialBallKilled
    {
        get => Prefs.GetInt(SPECIAL_BALL_KILLED_KEY, 0);
        set
        {
            Prefs.SetInt(SPECIAL_BALL_KILLED_KEY, value);
            Prefs.Save();
        }
    }

    public bool IsDead => _dead;

    /// <summary>The reward fixed at the moment of death.</summary>
    public double Reward => _reward;

    protected override void Start()
    {
        if (RemoteConfigManager.GetJsonShared<BallInfo>(RemoteConfigKeys.SPECIAL_BALL) is { } remote)
        {
            ballInfo.currentHealth = remote.currentHealth;
            ballInfo.maxHealth = remote.maxHealth;
            ballInfo.giveMinutesIncome = remote.giveMinutesIncome;
        }
        if (!(ballInfo.maxHealth >= 1f))
        {
            Debug.LogWarning("Special ball health " + ballInfo.maxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is below 1; using 1");
            ballInfo.maxHealth = 1f;
        }
        ballInfo.maxHealth += Math.Max(SpecialBallKilled, 0);
        ballInfo.currentHealth = ballInfo.maxHealth;
        if (meshRenderer is not null) ballInfo.Material ??= meshRenderer.material;
        ShowDamage();
    }

    protected override void FixedUpdate()
    {
        if (transform.position.Y < BallNew.LOST_BELOW)
        {
            Destroy(gameObject);
            return;
        }
        if (!canClampSpeed || rb2d is not { } rb) return;
        var v = rb.velocity;
        float s2 = v.LengthSquared();
        if (s2 > maxSpeed * maxSpeed) rb.velocity = v * (maxSpeed / MathF.Sqrt(s2));
    }

    /// <summary>The bounce point released the ball into the field.</summary>
    public void OnPipeHit()
    {
        canClampSpeed = true;
        if (rb2d is { } rb)
        {
            rb.gravityScale = gravity;
            rb.drag = drag;
            rb.mass = mass;
        }
        gameObject.layer = Layer.Index(Layer.BALL);
    }

    public void OnShot(Vector3 position, float dmg, float multiplier)
    {
        if (_dead) return;
        var self = transform.position;
        var push = BallNew.PushFrom(new Vector2(position.X - self.X, position.Y - self.Y), rb2d?.velocity ?? Vector2.Zero,
            bulletForceX, bulletForceY, RandomSource.Range(0.9f, 1.1f));
        rb2d?.AddForce(push + upHelperForce, ForceMode2D.Impulse);

        BallHitTimer.OnBallHit(minFreq, maxFreq, maxHit);

        ballInfo.currentHealth = MathF.Max(ballInfo.currentHealth - 1f, 0f);
        if (ballInfo.currentHealth <= 0f) Die();
        else StartFlash();
        ShowDamage();
    }

    protected override void Update()
    {
        if (_flashTimer < 0f) return;
        _flashTimer += Time.deltaTime;
        if (_flashTimer < hitRoutineTime) return;
        _flashTimer = -1f;
        if (meshRenderer is not null) meshRenderer.material = ballInfo.Material;
    }

    private void StartFlash()
    {
        if (meshRenderer is null || hitMaterial is null) return;
        meshRenderer.material = hitMaterial;
        _flashTimer = 0f;
    }

    /// <summary>The ring and the damage stage for the health left.</summary>
    private void ShowDamage()
    {
        float p = ballInfo.HealthPercantage();
        if (ring is not null) ring.endAngle = ring.startAngle + (1f - p) * 360f;
        int stage = p > 0.66f && p < 0.75f ? 0 : p > 0.33f && p < 0.66f ? 1 : p < 0.33f ? 2 : -1;
        for (int i = 0; i < hitVisuals.Length; i++) hitVisuals[i]?.SetActive(i == stage);
    }

    private void Die()
    {
        _dead = true;
        SpecialBallKilled += 3;
        double price = TurretManager.Instance?.GetPrice() ?? 0;
        double reward = TurretManager.RoundPrice(2 * price * ballInfo.giveMinutesIncome);
        _reward = reward;
        popUpInfo.extraInfo = GET + Utility.FormatBigNumbers(reward, true);
        if (vfx is not null)
        {
            vfx.transform.SetParent(null, true);
            vfx.SetActive(true);
        }
        UIManager.Instance?.OpenPopup(popUpInfo, () => Claim(reward), null, SPECIAL_BALL_ID, 1f, -1, NO_THANKS);
        Destroy(gameObject);
    }

    /// <summary>The offer's claim: a rewarded ad, and the reward when it was watched to the end.</summary>
    private static void Claim(double reward) =>
        AdManager.Instance?.ShowRewardedVideo(new Reward(SPECIAL_BALL_ID, () => Pay(reward), null, null));

    private static void Pay(double reward)
    {
        if (GameManager.Instance is not { } gm) return;
        gm.Coins += reward;
        GameFeel.CoinsToCounter();
        Kesmir_Manager.Instance?.CustomTransaction(SPECIAL_BALL_ID, reward, gm.Coins);
    }

    /// <summary>Writes the record as the JSON file "SpecialBall" (for authoring the packaged default).</summary>
    public void SaveInfo() => SaveSystem.SaveDataJson(ballInfo, RemoteConfigKeys.SPECIAL_BALL);
}
