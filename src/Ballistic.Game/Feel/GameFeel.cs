using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// How the field answers the player: merge bursts and pops, the new-best card, purchase pulses and shakes,
/// coins flying to the counter, unlock rings, the map banner and the first-time captions. Display only: it
/// changes no rule, price or timing. Everything runs on unscaled time (it plays while a popup pauses the game)
/// and from fixed pools: particles live in a <see cref="UIParticleOverlay"/> worked out at draw time, punches in
/// a fixed array, labels are built once. <see cref="Enabled"/> is the one switch a run that shows nothing turns off.
/// </summary>
public sealed partial class GameFeel : Component
{
    public const float PUNCH_SECONDS = 0.25f;
    public const float PUNCH_AMOUNT = 0.25f;
    public const float SHAKE_SECONDS = 0.35f;
    public const float SHAKE_PIXELS = 18f;
    public const float BURST_SECONDS = 0.55f;
    public const int MAX_PUNCHES = 16;

    public static GameFeel? Instance;

    /// <summary>False where nothing is drawn (a headless simulation): every effect call returns at once.</summary>
    public static bool Enabled = true;

    /// <summary>"--game-feel off" starts every world with the effects off, as a simulation plays (its replays).</summary>
    public const string OPTION = "game-feel";

    /// <summary>
    /// The player's "Effects: reduced": no punches, shakes, flashes or particles. What informs stays (the
    /// card, captions, the spent amount, the map dialog and banner, the balance roll).
    /// </summary>
    public static bool Reduced { get; private set; }

    /// <summary>Sets <see cref="Reduced"/>; going reduced ends every running punch, shake and particle at once.</summary>
    public static void SetReduced(bool reduced)
    {
        Reduced = reduced;
        if (reduced && Instance is { } feel && Exists(feel)) feel.StopMotion();
    }

    private void StopMotion()
    {
        for (int i = 0; i < _punches.Length; i++) EndPunch(ref _punches[i]);
        overlay?.Bursts.Clear();
    }

    public UIParticleOverlay? overlay;
    public Canvas? canvas;

    private readonly FeelPunch[] _punches = new FeelPunch[MAX_PUNCHES];

    [ResetOnNewWorld]
    private static void ResetStatics()
    {
        Instance = null;
        Enabled = LaunchOptions.Get(OPTION) != "off";
        Reduced = false;
    }

    /// <summary>True when effects are shown at all.</summary>
    public static bool IsOn => Enabled && Instance is not null && Exists(Instance);

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        StartMoney();
        StartMerge();
        StartCaptions();
    }

    protected override void OnDestroy()
    {
        StopMoney();
        for (int i = 0; i < _punches.Length; i++) EndPunch(ref _punches[i]);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        MarkSpending();
        for (int i = 0; i < _punches.Length; i++)
        {
            ref var p = ref _punches[i];
            if (p.Target is null) continue;
            if (!Exists(p.Target.gameObject)) { p.Target = null; continue; }
            float t = (now - p.Start) / p.Duration;
            if (t >= 1f) { EndPunch(ref p); continue; }
            if (t < 0f) continue;
            if (p.Shake)
            {
                if (p.Target is RectTransform rt) rt.anchoredPosition = p.BasePosition + new Vector2(p.Amount * EaseCurves.Punch(t, 6f), 0);
            }
            else
            {
                p.Target.localScale = p.BaseScale * (1f + p.Amount * EaseCurves.Punch(t, 2f));
            }
        }
        UpdateCard(now);
        UpdateRisers(now);
        UpdateCaptions(now);
        UpdateDialog(now);
    }

    protected override void LateUpdate() => AttributeSpending();

    /// <summary>A short scale pop of <paramref name="target"/> (its scale is put back exactly at the end).</summary>
    public void Punch(Transform? target, float amount = PUNCH_AMOUNT, float seconds = PUNCH_SECONDS, float delay = 0f) =>
        StartPunch(target, shake: false, amount, seconds, delay);

    /// <summary>A short sideways shake of a UI element (its position is put back exactly at the end).</summary>
    public void Shake(RectTransform? target) => StartPunch(target, shake: true, SHAKE_PIXELS, SHAKE_SECONDS, 0f);

    /// <summary>True while <paramref name="target"/> is punched or shaken.</summary>
    public bool IsPunching(Transform target)
    {
        for (int i = 0; i < _punches.Length; i++)
            if (ReferenceEquals(_punches[i].Target, target)) return true;
        return false;
    }

    private void StartPunch(Transform? target, bool shake, float amount, float seconds, float delay)
    {
        if (!Enabled || Reduced || target is null || !Exists(target.gameObject)) return;
        int slot = -1;
        for (int i = 0; i < _punches.Length; i++)
        {
            if (ReferenceEquals(_punches[i].Target, target) && _punches[i].Shake == shake) { slot = i; break; }
            if (slot < 0 && _punches[i].Target is null) slot = i;
        }
        if (slot < 0) return; // all slots busy: this effect is skipped
        ref var p = ref _punches[slot];
        if (p.Target is null)
        {
            p.Target = target;
            p.BaseScale = target.localScale;
            p.BasePosition = target is RectTransform rt ? rt.anchoredPosition : Vector2.Zero;
        }
        p.Shake = shake;
        p.Start = Time.unscaledTime + delay;
        p.Duration = seconds;
        p.Amount = amount;
    }

    private static void EndPunch(ref FeelPunch p)
    {
        var target = p.Target;
        p.Target = null;
        if (target is null || !Exists(target.gameObject)) return;
        if (p.Shake) { if (target is RectTransform rt) rt.anchoredPosition = p.BasePosition; }
        else target.localScale = p.BaseScale;
    }

    /// <summary>A world point in screen pixels (origin bottom-left).</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.main;
        if (cam is null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The centre of a UI element in screen pixels.</summary>
    public static Vector2 ScreenOf(RectTransform rt) => rt.GetWorldRect().center;

    /// <summary>Canvas units per world unit, for sizing effects on field objects.</summary>
    private float UnitsPerWorld()
    {
        var cam = Camera.main;
        float scale = canvas is not null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        return cam is null ? 100f : cam.PixelsPerUnit / scale;
    }

    private void Emit(ParticleBurstKind kind, Vector2 from, Vector2 to, Color colour, int count, float distance, float radius, float seconds)
    {
        if (!Enabled || Reduced || overlay is null) return;
        overlay.Emit(kind, from, to, colour, count, distance, radius, seconds);
    }
}
