using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Shows the items of a container that grows downwards only as far as its height reaches them: each item fades
/// in as the container's lower edge passes it and takes taps only when fully shown.
/// </summary>
public sealed class CollapsibleContent : Component
{
    /// <summary>The container whose height is animated (pivot at its top).</summary>
    public RectTransform? container;

    /// <summary>The items, anchored to the container's top.</summary>
    public List<RectTransform> items = new();

    private readonly List<CanvasGroup> _groups = new();
    private float _lastHeight = float.NaN;

    protected override void Start()
    {
        container ??= transform as RectTransform;
        _groups.Clear();
        foreach (var item in items)
            _groups.Add(item.gameObject.GetComponent<CanvasGroup>() ?? item.gameObject.AddComponent<CanvasGroup>());
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (container is null || _groups.Count != items.Count) return;
        float height = container.sizeDelta.Y;
        if (height == _lastHeight) return;
        _lastHeight = height;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float top = -(item.anchoredPosition.Y + item.sizeDelta.Y * (1f - item.pivot.Y));
            float shown = item.sizeDelta.Y > 0 ? (height - top) / item.sizeDelta.Y : 1f;
            var group = _groups[i];
            group.alpha = Math.Clamp(shown, 0f, 1f);
            group.blocksRaycasts = shown >= 0.95f;
            group.interactable = shown >= 0.95f;
        }
    }
}
