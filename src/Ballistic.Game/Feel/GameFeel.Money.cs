using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

public sealed partial class GameFeel
{
    public const float RISER_SECONDS = 0.9f;
    public const float RISER_PIXELS = 140f;
    public const int COINS_FLYING = 12;
    public const float COINS_SECONDS = 0.9f;
    public static readonly Color CoinColour = new(1f, 0.84f, 0.25f);

    private readonly List<FeelPriceButton> _priceButtons = new();
    private readonly List<FeelRiser> _risers = new();
    private FeelPriceButton? _clicked;
    private double _spentMark;
    private int _nextRiser;

    /// <summary>The labels that rise off buttons (built by the scene).</summary>
    public Transform? riserRoot;

    /// <summary>Presses that found their button unaffordable, and purchases answered, since the scene started.</summary>
    public int Shakes { get; private set; }
    public int Pulses { get; private set; }

    /// <summary>The text of the newest rising label (empty before any purchase).</summary>
    public string LastRiserText => _risers.Count > 0 ? _risers[(_nextRiser + _risers.Count - 1) % _risers.Count].text.text : "";

    /// <summary>Lets a paying button pulse when it spends and shake when pressed while it cannot pay.</summary>
    public void AddPriceButton(Button button, RectTransform body, UpgradeButton? upgrade, Color priceColor)
    {
        var entry = new FeelPriceButton { button = button, body = body, upgrade = upgrade, priceColor = priceColor };
        _priceButtons.Add(entry);
        button.onClick.AddListener(() => _clicked = entry);
    }

    /// <summary>A button shown only while its purchase cannot be paid: every press on it shakes it.</summary>
    public void AddLockedButton(Button button, RectTransform body) =>
        _priceButtons.Add(new FeelPriceButton { button = button, body = body, locked = true });

    /// <summary>Builds one pooled rising label.</summary>
    public void AddRiser(Text text)
    {
        text.gameObject.SetActive(false);
        text.raycastTarget = false;
        _risers.Add(new FeelRiser { text = text });
    }

    private void StartMoney() => _spentMark = GameManager.Instance?.totalCoinsSpent ?? 0;

    private void StopMoney()
    {
        _priceButtons.Clear();
        _clicked = null;
    }

    /// <summary>Before the pointer's clicks: the spending so far, and a press on a button that cannot pay shakes it.</summary>
    private void MarkSpending()
    {
        _spentMark = GameManager.Instance?.totalCoinsSpent ?? 0;
        _clicked = null;
        if (!Enabled || !Input.GetMouseButtonDown(0)) return;
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        for (int i = 0; i < _priceButtons.Count; i++)
        {
            var b = _priceButtons[i];
            if (!Refuses(b) || !b.body.ContainsScreenPoint(pointer)) continue;
            Shake(b.body);
            Shakes++;
        }
    }

    /// <summary>A key pressed <paramref name="button"/>: if it cannot pay, it shakes as it does under the pointer.</summary>
    public void KeyPressed(Button button)
    {
        if (!Enabled) return;
        for (int i = 0; i < _priceButtons.Count; i++)
        {
            var b = _priceButtons[i];
            if (b.button != button || !Refuses(b)) continue;
            Shake(b.body);
            Shakes++;
        }
    }

    /// <summary>A shown price button that a press cannot buy from now (not a maxed one or one offering its ad).</summary>
    private static bool Refuses(FeelPriceButton b)
    {
        if (!Exists(b.button) || !b.button.gameObject.activeInHierarchy || (b.button.interactable && !b.locked)) return false;
        return b.upgrade is not { } up || !(up.isMaxed || up.rewardedButton is { } rw && rw.gameObject.activeInHierarchy);
    }

    /// <summary>After the clicks: a button that spent money this frame pulses and shows the amount rising off it.</summary>
    private void AttributeSpending()
    {
        var clicked = _clicked;
        _clicked = null;
        if (clicked is null || !Enabled) return;
        double spent = (GameManager.Instance?.totalCoinsSpent ?? 0) - _spentMark;
        if (spent <= 0) return;
        Spent(clicked.body, spent, clicked.priceColor);
    }

    /// <summary>A purchase: <paramref name="body"/> pulses and "-$amount" rises off it in the price colour.</summary>
    public void Spent(RectTransform body, double amount, Color colour)
    {
        if (!Enabled) return;
        Punch(body, 0.12f, 0.22f);
        Pulses++;
        RiseFrom(ScreenOf(body) + new Vector2(0, body.GetWorldRect().height * 0.5f), amount, colour);
    }

    /// <summary>A purchase on the field (a cell or area): the amount rises from its place.</summary>
    public void SpentAt(Vector3 world, double amount, Color colour)
    {
        if (!Enabled) return;
        Pulses++;
        RiseFrom(ScreenOf(world), amount, colour);
    }

    private void RiseFrom(Vector2 screen, double amount, Color colour)
    {
        if (_risers.Count == 0) return;
        var r = _risers[_nextRiser];
        _nextRiser = (_nextRiser + 1) % _risers.Count;
        r.from = screen;
        r.start = Time.unscaledTime;
        r.colour = colour;
        r.text.text = "-$" + Utility.FormatBigNumbers(amount, false);
        r.text.color = colour;
        r.text.gameObject.SetActive(true);
        Place(r, 0f);
    }

    private void UpdateRisers(float now)
    {
        for (int i = 0; i < _risers.Count; i++)
        {
            var r = _risers[i];
            if (!r.text.gameObject.activeSelf) continue;
            float t = (now - r.start) / RISER_SECONDS;
            if (t >= 1f) { r.text.gameObject.SetActive(false); continue; }
            Place(r, t);
        }
    }

    private void Place(FeelRiser r, float t)
    {
        float scale = canvas is not null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var rt = r.text.rectTransform;
        rt.position = new Vector3(r.from.X, r.from.Y + RISER_PIXELS * scale * EaseCurves.Evaluate(Ease.OutCubic, t), 0);
        r.text.color = r.colour.WithAlpha(r.colour.a * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f));
    }

    /// <summary>A large gain: coins fly from <paramref name="screenFrom"/> (the screen's middle when null) to the counter.</summary>
    public static void CoinsToCounter(Vector2? screenFrom = null)
    {
        if (!IsOn) return;
        var feel = Instance!;
        var counter = UIManager.Instance?.coinText;
        if (counter is null) return;
        var to = ScreenOf(counter.rectTransform);
        var from = screenFrom ?? new Vector2(Screen.width / 2f, Screen.height / 2f);
        feel.Emit(ParticleBurstKind.Fly, from, to, CoinColour, COINS_FLYING, 160f, 22f, COINS_SECONDS);
        feel.CoinFlights++;
        UIManager.Instance?.CoinIncreaseAnimation();
    }

    public int CoinFlights { get; private set; }
}
