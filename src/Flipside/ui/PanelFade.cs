using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// Showing and hiding a panel as a whole: faded through its group-fade setting by a keyed tween (the newest fade of a
/// panel supersedes an older one), or switched at once.
/// </summary>
public static class PanelFade
{
    /// <summary>The key prefix of a panel's fade in the value-tweening facility.</summary>
    public const string KeyPrefix = "fade ";

    /// <summary>
    /// Shows or hides a panel over some seconds (0: at once); a panel without a group-fade setting is switched at once
    /// whatever the duration. Calls shown once the panel is active, when it is being shown.
    /// </summary>
    public static void Fade(Scene scene, RectElement panel, bool state, float duration, Action<RectElement>? shown)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(panel);
        var group = panel.GetComponent<CanvasGroup>();
        if (group is not null && duration != 0f)
        {
            if (state)
            {
                panel.GameObject.SetActive(true);
                shown?.Invoke(panel);
            }

            var obj = panel.GameObject;
            scene.Tweens.RunKeyed(
                KeyPrefix + panel.Name,
                state ? 0f : 1f,
                state ? 1f : 0f,
                duration,
                Ease.Linear,
                t => SetGroup(group, t.Value),
                _ =>
                {
                    if (!state)
                    {
                        obj.SetActive(false);
                    }
                });
            return;
        }

        if (group is not null)
        {
            // An instant change also ends a fade of the same panel still under way.
            scene.Tweens.CancelKeyed(KeyPrefix + panel.Name);
            group.Alpha = state ? 1f : 0f;
            group.Interactable = state;
            group.BlocksRaycasts = state;
        }

        panel.GameObject.SetActive(state);
        if (state)
        {
            shown?.Invoke(panel);
        }
    }

    /// <summary>Whether a fade of the panel is under way.</summary>
    public static bool IsFading(Scene scene, RectElement panel) =>
        (scene ?? throw new ArgumentNullException(nameof(scene))).Tweens.IsKeyRunning(KeyPrefix + panel?.Name);

    private static void SetGroup(CanvasGroup group, float alpha)
    {
        group.Alpha = alpha;
        var on = alpha > 0.5f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
