using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The card shown beside the open options menu: the game's version and the keys a desktop player can use. It
/// lies on the options backdrop, so it comes and goes with the menu, and a press on it closes the menu as the
/// backdrop does.
/// </summary>
public static class ShortcutList
{
    public const string TITLE = "KEYS";
    public const string VERSION_PREFIX = "VERSION ";

    /// <summary>Each key and what it does, in the order the card lists them.</summary>
    public static readonly (string keys, string action)[] Rows =
    [
        ("1", "DROP SPEED"),
        ("2", "NEW GUN"),
        ("3", "DROP VALUE"),
        ("SPACE", "TAP TO PLAY"),
        ("RIGHT CLICK", "PUT A CARRIED GUN BACK"),
        ("F11", "FULL SCREEN ON AND OFF"),
        ("ALT+ENTER", "FULL SCREEN ON AND OFF"),
    ];

    private const float RowHeight = 58f;
    private const float Width = 820f;

    public static RectTransform Build(Transform backdrop)
    {
        float height = 170f + Rows.Length * RowHeight;
        var card = UIFactory.Node("ShortcutList", backdrop, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(210, -40), new Vector2(Width, height));
        UIFactory.AddImage(card, new Color(0.05f, 0.07f, 0.13f, 0.92f), 40, raycast: false);
        UIFactory.Label("Title", card, new Vector2(0, height / 2 - 60), new Vector2(Width - 80, 60), TITLE, 48, Color.white);
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = height / 2 - 130 - i * RowHeight;
            UIFactory.Label("Keys" + i, card, new Vector2(-Width / 2 + 40 + 140, y), new Vector2(280, RowHeight), Rows[i].keys, 34,
                UIFactory.Orange, TextAnchor.MiddleLeft);
            UIFactory.Label("Action" + i, card, new Vector2(150, y), new Vector2(480, RowHeight), Rows[i].action, 30,
                new Color(1, 1, 1, 0.9f), TextAnchor.MiddleLeft);
        }
        UIFactory.Label("Version", card, new Vector2(0, -height / 2 + 40), new Vector2(Width - 80, 50), VERSION_PREFIX + Application.version, 30,
            new Color(1, 1, 1, 0.55f));
        return card;
    }
}
