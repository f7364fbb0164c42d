using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Marks something the player meets for the first time: while its object is shown, the field may explain it
/// with a one-line caption, once per player ("Caption." + key in the preferences).
/// </summary>
public sealed class CaptionSource : Component
{
    public const string PREF_PREFIX = "Caption.";

    internal static readonly List<CaptionSource> Live = new();

    public string key = "";
    public string text = "";

    private string? _prefKey;

    [ResetOnNewWorld]
    private static void ResetStatics() => Live.Clear();

    public string PrefKey => _prefKey ??= PREF_PREFIX + key;

    /// <summary>Adds a caption to <paramref name="go"/>.</summary>
    public static CaptionSource Add(GameObject go, string key, string text)
    {
        var c = go.AddComponent<CaptionSource>();
        c.key = key;
        c.text = text;
        return c;
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>Where the thing is on screen (pixels, origin bottom-left).</summary>
    public Vector2 ScreenPosition => transform is RectTransform rt ? GameFeel.ScreenOf(rt) : GameFeel.ScreenOf(transform.position);
}
