using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>A price the balance cannot pay: the choice's label says how many souls are missing for a moment, then its own text again.</summary>
public sealed class Shortfall
{
    /// <summary>Term of what a choice that cannot be paid for is missing, <c>{0}</c> the souls.</summary>
    public const string MoreSoulsTerm = "DYNAMIC/MORE_SOULS_NEEDED";

    /// <summary>Seconds a refused choice's label says what is missing before it shows its price again.</summary>
    public const float ShortfallSeconds = 1.6f;

    private readonly GameHUD hud;
    private FrameTask? task;

    /// <summary>The shortfall messages of an interface component; one at a time.</summary>
    public Shortfall(GameHUD hud) => this.hud = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>Says what the price is missing on the label, then restores it; nothing when the balance pays.</summary>
    public void Show(Text label, int price, Action restore)
    {
        var missing = price - hud.gameController.gameInfo.SoulsAvailable;
        if (missing <= 0)
        {
            return;
        }

        Stop();
        Texts.SetTerm(label, Localization.Format(MoreSoulsTerm, hud.Number(missing)));
        task = hud.StartTask(RestoreAfter(ShortfallSeconds, restore));
    }

    /// <summary>Ends a message under way without restoring its label.</summary>
    public void Stop() => hud.StopTask(task);

    private static IEnumerator<Wait> RestoreAfter(float seconds, Action restore)
    {
        yield return Wait.Seconds(seconds);
        restore();
    }
}
