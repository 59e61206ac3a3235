using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>Fades and locks a whole subtree: alphas multiply down the tree, and any group that does not interact or block switches that off below it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>What the groups on <paramref name="target"/> and above it add up to.</summary>
    public static GroupState Resolve(SceneObject target)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var o = target; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group) continue;
                alpha *= group._alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        return new(alpha, interactable, blocks);
    }
}
