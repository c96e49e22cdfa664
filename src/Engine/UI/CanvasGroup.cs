using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for everything below an object: an opacity multiplier, whether controls can be operated and
/// whether pointers can hit anything. Groups nest (alphas multiply, a false flag anywhere above wins)
/// unless <see cref="IgnoreParentGroups"/> starts a fresh chain here.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                Selectable.RefreshBelow(SceneObject);
            }
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                Selectable.RefreshBelow(SceneObject);
            }
        }
    }

    /// <summary>Whether the groups at and above <paramref name="target"/> let its controls be operated.</summary>
    public static bool AllowsInteraction(SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g._interactable)
                    {
                        return false;
                    }

                    if (g._ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    protected override void OnEnabled() => Selectable.RefreshBelow(SceneObject);

    protected override void OnDisabled() => Selectable.RefreshBelow(SceneObject);
}
