using System.Numerics;
using Flipside.Engine;

namespace Flipside.UI;

/// <summary>
/// The final score: the distance counting up in large figures, the record line or the best distance under it, the
/// souls picked up, what ended the run, and the choices to run again (the default) or go to the menu.
/// </summary>
public static class FinalScoreScreen
{
    /// <summary>Builds the screen into the interface component.</summary>
    public static void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var panel = kit.Panel(kit.Canvas, "Final Score");
        hud.finalScorePanel = panel;
        var root = panel.GameObject;
        kit.Dim(root, new Color(0f, 0f, 0f, 0.4f));

        var card = kit.Card(root, "Card", InterfaceKit.Center, Vector2.Zero, new Vector2(640f, 500f), 0.12f).GameObject;
        var title = kit.Label(card, "Title", InterfaceKit.Center, new Vector2(0f, -214f), new Vector2(600f, 36f), 28f, "SENTENCES/GAME_OVER");
        title.Color = InterfaceKit.Muted;
        Replays.DailyRunScreen.AddScoreLine(kit, card, title);
        hud.scoreFinalScore = kit.Label(card, "Final Score", InterfaceKit.Center, new Vector2(0f, -150f), new Vector2(600f, 108f), 104f, palette: true, font: "heading");

        // The record line lies over the card here (RecordLine); the best distance takes its place when there is no record.
        hud.scoreBestScore = kit.Label(card, "Best Score", InterfaceKit.Center, new Vector2(0f, RecordLine.Position.Y), new Vector2(600f, 40f), 30f);
        hud.scoreBestScore.Color = InterfaceKit.Muted;

        var souls = kit.Box(card, "Souls", InterfaceKit.Center, new Vector2(0f, -8f), new Vector2(300f, 56f)).GameObject;
        kit.SoulIcon(souls, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), 42f);
        hud.scoreSoulsText = kit.Label(souls, "Score Souls", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(150f, 56f), 46f, alignment: TextAlignment.Left, font: "heading");
        hud.scoreSoulsText.GetComponent<RectElement>()!.Pivot = new Vector2(0f, 0.5f);
        hud.scoreSoulsText.Color = InterfaceKit.White;

        hud.endedByText = kit.Label(card, "Ended By", InterfaceKit.Center, new Vector2(0f, 60f), new Vector2(600f, 34f), 26f);
        hud.endedByText.Color = InterfaceKit.Muted;
        hud.assistMarkText = kit.Label(card, "Assist Mark", InterfaceKit.Center, new Vector2(0f, 98f), new Vector2(600f, 28f), 22f);
        hud.assistMarkText.Color = InterfaceKit.Muted;

        kit.Button(root, "Watch Replay Button", InterfaceKit.Center, new Vector2(0f, 290f), new Vector2(260f, 52f), Replays.ReplayScreen.WatchTerm, () => Replays.ReplayOverlay.Of(hud)?.WatchLastRun(), ButtonStyle.Quiet, priority: 2, fontSize: 26f);
        kit.Button(card, "Home Button", InterfaceKit.Center, new Vector2(-150f, 170f), new Vector2(250f, 72f), "SENTENCES/HOME", hud.BackToMainMenu, priority: 5);
        kit.Button(card, "Restart Button", InterfaceKit.Center, new Vector2(150f, 170f), new Vector2(250f, 72f), "SENTENCES/RESTART", hud.RestartGame, ButtonStyle.Primary, priority: 10);
    }
}
