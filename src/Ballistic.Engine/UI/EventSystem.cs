using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Pointer dispatch for the UI of a world. Every frame (after routines) it ray casts the pointer against the
/// enabled canvases, topmost first, and drives buttons: a press over a button arms it, and releasing over the
/// same button clicks it once. A button whose action changed in the last
/// <see cref="Button.ACTION_SETTLE_SECONDS"/> ignores the press, and one whose action changes while it is held
/// does not click. Game code asks <see cref="RaycastAll"/> or <see cref="IsPointerOverGameObject"/> whether the
/// pointer is over UI.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly List<UIHit> _hits = new(16);
    private Button? _pressed;
    private double _pressedAt;

    /// <summary>The dispatcher of the current world (created on first use).</summary>
    public static EventSystem current => World.Current.GetOrAddService(static () => new EventSystem());

    /// <summary>The button that is held down, if any.</summary>
    public Button? pressedButton => _pressed is { IsDestroyed: false } ? _pressed : null;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the active raycast-target elements under a screen
    /// point (origin bottom-left), topmost first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UIHit> results)
    {
        results.Clear();
        var canvases = UIRegistry.Get(World.Current).SortedTopmostFirst();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            int start = results.Count;
            canvas.CollectHits(screenPoint, results);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>Whether any UI element is under the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOver(World.Current.Input.position);

    public bool IsPointerOver(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Whether the topmost UI element under a screen point (or any, when <paramref name="topmostOnly"/> is false) has the tag.</summary>
    public bool IsPointerOverTag(Vector2 screenPoint, string tag, bool topmostOnly = false)
    {
        RaycastAll(screenPoint, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].gameObject.CompareTag(tag)) return true;
            if (topmostOnly) break;
        }
        return false;
    }

    public void Tick()
    {
        var input = World.Current.Input;
        if (input.captured)
        {
            Release(false);
            return;
        }
        if (input.pressedThisFrame)
        {
            Release(false);
            var target = ButtonUnder(input.position);
            if (target is not null && target.IsInteractable() && !target.ActionChangedRecently)
            {
                _pressed = target;
                _pressedAt = World.Current.Time.unscaledTime;
                target.SetPressed(true);
            }
            return;
        }
        if (_pressed is null) return;
        if (!Exists(_pressed) || !_pressed.IsInteractable() || _pressed.actionChangedAt >= _pressedAt)
        {
            Release(false);
            return;
        }
        bool over = ReferenceEquals(ButtonUnder(input.position), _pressed);
        if (input.held)
        {
            _pressed.SetPressed(over);
            return;
        }
        Release(over);
    }

    private void Release(bool click)
    {
        var b = _pressed;
        _pressed = null;
        if (b is null || !Exists(b)) return;
        b.SetPressed(false);
        if (click) b.Click();
    }

    private static bool Exists(Button b) => !b.IsDestroyed && b.isActiveAndEnabled;

    /// <summary>The button that receives the pointer: the first one on the topmost element or its parents.</summary>
    private Button? ButtonUnder(Vector2 screen)
    {
        RaycastAll(screen, _hits);
        if (_hits.Count == 0) return null;
        for (var t = _hits[0].gameObject.transform; t is not null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b is not null && b.enabled) return b;
        }
        return null;
    }
}
