namespace Forecourt.Engine;

/// <summary>
/// Fades and locks a sub-tree of UI. Nested groups multiply their alphas and combine their flags with AND,
/// unless a group ignores the groups above it. A group that does not block the pointer lets it through to
/// what lies beneath; a group that is not interactable still takes the pointer but its buttons do not click.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTweenable
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of the enabled groups on a transform and above it.</summary>
    public static void Combined(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = blocksRaycasts = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled) continue;
            alpha *= group._alpha;
            interactable &= group.Interactable;
            blocksRaycasts &= group.BlocksRaycasts;
            if (group.IgnoreParentGroups) break;
        }
    }
}
