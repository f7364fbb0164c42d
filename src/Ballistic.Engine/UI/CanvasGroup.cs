namespace Ballistic.Engine;

/// <summary>Fades a UI subtree and can make it ignore the pointer or its buttons.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
