using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The publisher's privacy settings view as a small panel inside the game window: what the game records
/// about play and where, and a button to close it. It pauses nothing; it sits above the game until closed.
/// </summary>
public sealed class PrivacySettingsView : Component
{
    public const string TITLE = "PRIVACY SETTINGS";

    public const string BODY =
        "Ballistic keeps your progress and its play statistics on this computer only, in the game's data folder." +
        "<br><br>Analytics events are written to a log in that folder and are not sent anywhere. Ads are simulated.";

    public Text? titleLabel;
    public Text? bodyLabel;
    public Button? closeButton;

    public bool isOpen => gameObject.activeSelf;

    protected override void Awake()
    {
        if (titleLabel is not null) titleLabel.text = TITLE;
        if (bodyLabel is not null) bodyLabel.text = BODY;
        closeButton?.onClick.AddListener(Close);
    }

    public void Open()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    public void Close() => gameObject.SetActive(false);
}
