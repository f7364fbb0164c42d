using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Keeps a top-bar item under the safe area's upper edge: when the part of the screen above the safe area (a
/// notch, a status bar) reaches into the item's place, the item moves down just far enough to clear it, and back
/// when that goes. The position set in the scene is the one for a screen without a top inset.
/// </summary>
public sealed class SafeAreaTopInset : Component
{
    /// <summary>Room kept between the safe area's upper edge and a moved item, in canvas units.</summary>
    public const float MARGIN = 8f;

    private RectTransform? _rect;
    private Canvas? _canvas;
    private Vector2 _sceneAnchoredPosition;
    private float _appliedInset = -1f;
    private int _appliedWidth, _appliedHeight;

    protected override void Awake()
    {
        _rect = transform as RectTransform;
        if (_rect is not null) _sceneAnchoredPosition = _rect.anchoredPosition;
        _canvas = gameObject.GetComponentInParent<Canvas>();
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>The part of the screen above the safe area, in pixels.</summary>
    public static float TopInsetPixels()
    {
        int h = Screen.height;
        if (h < 1) return 0f;
        var safe = Screen.safeArea;
        return Math.Clamp(h - (safe.y + safe.height), 0f, h);
    }

    private void Apply()
    {
        if (_rect is null) return;
        float inset = TopInsetPixels();
        int w = Screen.width, h = Screen.height;
        if (inset == _appliedInset && w == _appliedWidth && h == _appliedHeight) return;
        _appliedInset = inset;
        _appliedWidth = w;
        _appliedHeight = h;

        _rect.anchoredPosition = _sceneAnchoredPosition;
        if (inset <= 0f || _canvas is null) return;
        _canvas.FitToScreen();
        float scale = _canvas.scaleFactor > 0 ? _canvas.scaleFactor : 1f;
        // How far below the top of the screen the item's upper edge stands where the scene put it.
        float gap = h - _rect.GetWorldRect().yMax;
        float shift = MathF.Max(0f, inset + MARGIN * scale - gap) / scale;
        _rect.anchoredPosition = _sceneAnchoredPosition - new Vector2(0, shift);
    }
}
