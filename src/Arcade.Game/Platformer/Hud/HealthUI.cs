using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Game.Platformer.Hud;

/// <summary>The hero's health as a row of heart icons, one per point of starting health, each switching between its
/// active and inactive look through its own animation controller ("Active" bool, "Inactive" state). The icons are
/// built once, a frame after start; <see cref="ChangeHitPointUI"/> (bound to the health component's health-set
/// event) only switches them.</summary>
public class HealthUI : Component
{
    /// <summary>Whose health is shown.</summary>
    public HealthComponent? representedDamageable;

    /// <summary>One heart icon: a user-interface element with an animation controller.</summary>
    public SceneObject? healthIconTemplate;

    protected AnimationController[]? m_HealthIconAnimators;
    protected readonly int m_HashActivePara = AnimationController.NameToHash("Active");
    protected readonly int m_HashInactiveState = AnimationController.NameToHash("Inactive");

    /// <summary>Horizontal step between icons, as a fraction of the parent's width.</summary>
    protected const float k_HeartIconAnchorWidth = 0.041f;

    /// <summary>The icons' controllers, leftmost first; null until built.</summary>
    public IReadOnlyList<AnimationController>? Icons => m_HealthIconAnimators;

    /// <inheritdoc/>
    protected override void OnStart() => StartRoutine(BuildIcons());

    private IEnumerator BuildIcons()
    {
        if (!representedDamageable.Exists() || healthIconTemplate is null) yield break;
        yield return null;
        int count = Math.Max(0, representedDamageable.startingHealth);
        m_HealthIconAnimators = new AnimationController[count];
        for (int i = 0; i < count; i++)
        {
            var icon = SceneObject.Spawn(healthIconTemplate, Transform);
            var rect = icon.GetComponent<UiRect>() ?? icon.AddComponent<UiRect>();
            rect.anchoredPosition = Vector2.Zero;
            rect.sizeDelta = Vector2.Zero;
            var step = new Vector2(k_HeartIconAnchorWidth * i, 0f);
            rect.anchorMin += step;
            rect.anchorMax += step;
            var animator = icon.GetComponent<AnimationController>() ?? icon.AddComponent<AnimationController>();
            m_HealthIconAnimators[i] = animator;
            if (representedDamageable.CurrentHealth < i + 1)
            {
                animator.Play(m_HashInactiveState, 0, 0f);
                animator.SetBool(m_HashActivePara, false);
            }
        }
    }

    /// <summary>Lights each icon up to the current health of <paramref name="damageable"/> and dims the rest.</summary>
    public void ChangeHitPointUI(HealthComponent damageable)
    {
        if (m_HealthIconAnimators is null) return;
        for (int i = 0; i < m_HealthIconAnimators.Length; i++)
            m_HealthIconAnimators[i].SetBool(m_HashActivePara, damageable.CurrentHealth >= i + 1);
    }
}
