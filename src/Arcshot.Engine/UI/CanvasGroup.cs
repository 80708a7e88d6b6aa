namespace Arcshot.Engine.UI;

/// <summary>Fades a whole UI subtree and switches its input: alpha, interactable, blocks the pointer.</summary>
public sealed class CanvasGroup : Behaviour, Tweening.IAlphaTarget
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, buttons below do not react.</summary>
    public bool Interactable = true;
    /// <summary>When false, the pointer passes through this subtree to what lies beneath.</summary>
    public bool BlocksRaycasts = true;
}
