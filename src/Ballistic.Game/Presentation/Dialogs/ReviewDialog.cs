using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The in-app review flow as a small dialog inside the game window: "Enjoying Ballistic?", five stars, "Not
/// now" and "Rate". It opens whenever the local review service launches a flow.
/// </summary>
public sealed class ReviewDialog : Component
{
    public const string TITLE = "Enjoying Ballistic?";
    public const string SUBTITLE = "Tap a star to rate the game.";

    /// <summary>The dialog's window, shown while a flow is open.</summary>
    public GameObject? window;

    public Text? titleLabel, subtitleLabel;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? starOn, starOff;
    public Button? notNowButton, rateButton;

    /// <summary>Stars chosen in the open dialog (0 = none yet).</summary>
    public int rating { get; private set; }

    /// <summary>The rating given with "Rate" the last time, or 0.</summary>
    public int lastRating { get; private set; }

    public ReviewInfo? currentFlow { get; private set; }

    public bool isOpen => window is not null && window.activeSelf;

    private LocalReviewService? _service;

    protected override void Awake()
    {
        notNowButton?.onClick.AddListener(NotNow);
        rateButton?.onClick.AddListener(Rate);
        for (int i = 0; i < stars.Length; i++)
        {
            int value = i + 1;
            var button = stars[i].GetComponent<Button>();
            button?.onClick.AddListener(() => SetRating(value));
        }
        _service = LocalReviewService.Current as LocalReviewService;
        if (_service is not null) _service.FlowLaunched += Show;
        window?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_service is not null) _service.FlowLaunched -= Show;
        _service = null;
    }

    /// <summary>A launched flow waiting for the window over the field to close.</summary>
    public ReviewInfo? heldFlow { get; private set; }

    /// <summary>
    /// Opens the dialog for a launched flow; while another window is up (an offer, the level end, the options,
    /// the next-map dialog, an ad) or a gun is carried, the flow waits and the dialog opens once they are gone.
    /// </summary>
    public void Show(ReviewInfo info)
    {
        if (UIManager.Instance is { } ui && ui.IsWindowUp())
        {
            heldFlow = info;
            return;
        }
        Open(info);
    }

    protected override void Update()
    {
        if (heldFlow is not { } held || (UIManager.Instance is { } ui && ui.IsWindowUp())) return;
        Open(held);
    }

    private void Open(ReviewInfo info)
    {
        heldFlow = null;
        currentFlow = info;
        rating = 0;
        if (titleLabel is not null) titleLabel.text = TITLE;
        if (subtitleLabel is not null) subtitleLabel.text = SUBTITLE;
        RefreshStars();
        if (rateButton is not null) rateButton.interactable = false;
        window?.SetActive(true);
        transform.SetAsLastSibling();
    }

    public void SetRating(int stars)
    {
        rating = Math.Clamp(stars, 1, this.stars.Length == 0 ? 5 : this.stars.Length);
        RefreshStars();
        if (rateButton is not null) rateButton.interactable = true;
    }

    public void NotNow() => window?.SetActive(false);

    /// <summary>Keeps the rating and closes; without a rating there is nothing to send.</summary>
    public void Rate()
    {
        if (rating == 0) return;
        lastRating = rating;
        window?.SetActive(false);
    }

    private void RefreshStars()
    {
        for (int i = 0; i < stars.Length; i++) stars[i].sprite = i < rating ? starOn : starOff;
    }
}
