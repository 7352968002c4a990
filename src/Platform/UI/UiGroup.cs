namespace MutantSiege.Platform;

/// <summary>
/// Settings for an element and everything below it: a shared alpha (to fade a whole panel), and whether its
/// buttons take clicks and its graphics catch the pointer at all. Nested groups multiply and combine.
/// </summary>
public sealed class UiGroup : Component
{
    [Setting] private float _alpha = 1f;

    public bool Interactable = true;

    /// <summary>When false the group's graphics let the pointer through to what lies beneath.</summary>
    public bool BlocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
