/*
 * Lets the player pick, delete or create a saved game and reports the outcome through one
 * callback. Build lays out the frame and calls Reload, which asks the client for the list and
 * redraws the rows; Delete comes back to Reload after both of its presses, so the rows are rebuilt
 * from a fresh listing. Choosing, creating and cancelling all end in Finish, where the answered
 * flag lets the first outcome through and drops later ones. That flag also stops a late listing
 * from redrawing a finished screen.
 */
using System.Globalization;
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The platform's saved-game selection screen: a title, the signed-in player's saved games (at most the number asked
/// for, newest version of each, with its description and played time), a delete offer (pressed twice, to be sure) and
/// a create offer when asked. Choosing one or closing answers once.
/// </summary>
public sealed class SavedGameSelectScreen : OverlayScreen
{
    private readonly ISavedGameList client;
    private readonly PlayerProfile profile;
    private readonly string title;
    private readonly int maxDisplayed;
    private readonly bool showCreate;
    private readonly bool showDelete;
    private readonly Action<SelectUIStatus, SavedGameMetadata?> answer;
    private GameObject? list;
    private Text? message;
    /// <summary>
    /// Name whose delete button has been pressed once, or null. It holds a single name, so arming
    /// one saved game disarms another, and it is kept by name because the rows are rebuilt on a
    /// reload.
    /// </summary>
    private string? armedDelete;
    private bool answered;

    internal SavedGameSelectScreen(
        ISavedGameList client, PlayerProfile profile, string title, int maxDisplayed, bool showCreate, bool showDelete, Action<SelectUIStatus, SavedGameMetadata?> answer)
    {
        this.client = client;
        this.profile = profile;
        this.title = title;
        this.maxDisplayed = maxDisplayed;
        this.showCreate = showCreate;
        this.showDelete = showDelete;
        this.answer = answer;
    }

    /// <summary>The names listed, in order.</summary>
    public List<string> Listed { get; } = new();

    /// <summary>The message line, or the empty text.</summary>
    public string Message => message?.Value ?? "";

    /// <inheritdoc />
    protected internal override Vector2 Size => new(760f, 150f + (maxDisplayed * 76f) + 120f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.HasTerm(title) ? Localization.GetTranslation(title) : title, new Vector2(40f, 28f), new Vector2(680f, 48f), 40f, OverlayPanel.TextColor);
        panel.Label(root, profile.Name, new Vector2(40f, 82f), new Vector2(680f, 28f), 22f, OverlayPanel.DimTextColor);
        list = panel.Group("Saved games", new Vector2(40f, 126f), new Vector2(680f, maxDisplayed * 76f));
        panel.Label(list, Localization.GetTranslation("PLATFORM/LOADING_SAVED_GAMES"), Vector2.Zero, new Vector2(680f, 40f), 24f, OverlayPanel.DimTextColor);
        // The footer hangs below the rows, so it moves with maxDisplayed just as Size does. With 5
        // rows the list ends at 506, the message sits at 518 and the buttons run from 562 to 614,
        // inside a height of 650.
        var bottom = 126f + (maxDisplayed * 76f) + 12f;
        message = panel.Label(root, "", new Vector2(40f, bottom), new Vector2(680f, 30f), 22f, OverlayPanel.ErrorColor);
        if (showCreate)
        {
            panel.Button(root, Localization.GetTranslation("PLATFORM/NEW_SAVED_GAME"), new Vector2(160f, bottom + 44f), new Vector2(240f, 52f), CreateNew);
            panel.Button(root, Localization.GetTranslation("PLATFORM/CLOSE"), new Vector2(420f, bottom + 44f), new Vector2(180f, 52f), Cancel);
        }
        else
        {
            panel.Button(root, Localization.GetTranslation("PLATFORM/CLOSE"), new Vector2(290f, bottom + 44f), new Vector2(180f, 52f), Cancel);
        }

        // Comes last because the listing's callback draws into list and writes to message, which
        // must both exist by then.
        Reload();
    }

    /// <summary>Chooses a listed saved game.</summary>
    public void Choose(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        Finish(SelectUIStatus.SavedGameSelected, metadata);
    }

    /// <summary>Deletes a listed saved game at the second press on its delete button.</summary>
    public void Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Pressing A arms A and redraws so that its button asks for confirmation. Pressing B next
        // arms B instead, and A would again need two presses; a second press on B goes on to the
        // delete.
        if (armedDelete != name)
        {
            armedDelete = name;
            Reload();
            return;
        }

        // Disarmed before the request goes out, so a further press while it is pending arms the
        // name again instead of sending a second delete.
        armedDelete = null;
        client.DeleteByName(name, status =>
        {
            // The list is reloaded after a failure too, so the rows show what the client now
            // reports; the empty text on success wipes an earlier error.
            Say(status == SavedGameRequestStatus.Success ? "" : Localization.GetTranslation("PLATFORM/SAVED_GAME_NOT_DELETED"));
            Reload();
        });
    }

    /// <inheritdoc />
    protected internal override void Cancel() => Finish(SelectUIStatus.UserClosedUI, null);

    private void CreateNew() =>
        client.CreateNew((status, metadata) =>
        {
            if (status == SavedGameRequestStatus.Success)
            {
                Finish(SelectUIStatus.SavedGameSelected, metadata);
            }
            else
            {
                Say("A saved game could not be made.");
            }
        });

    private void Finish(SelectUIStatus status, SavedGameMetadata? metadata)
    {
        if (answered)
        {
            return;
        }

        // Set before Close and the callback, so a call that leads back here from either of them
        // returns at the check above.
        answered = true;
        Close();
        answer(status, metadata);
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Value = text;
        }
    }

    private void Reload() =>
        client.ListSavedGames((status, games) =>
        {
            if (answered || Panel is not { } panel || list is null)
            {
                return;
            }

            panel.Clear(list);
            Listed.Clear();
            if (status != SavedGameRequestStatus.Success)
            {
                Say(Localization.GetTranslation("PLATFORM/CLOUD_UNREACHABLE"));
                return;
            }

            // A successful status is taken to come with a list; null is expected only beside a
            // failure, which has returned above.
            if (games!.Count == 0)
            {
                panel.Label(list, Localization.GetTranslation("PLATFORM/NO_SAVED_GAMES"), Vector2.Zero, new Vector2(680f, 40f), 24f, OverlayPanel.DimTextColor);
            }

            var y = 0f;
            for (var i = 0; i < Math.Min(games.Count, maxDisplayed); i++)
            {
                var (name, newest) = games[i];
                Listed.Add(name);
                // With delete buttons the row stops at 540, leaving a gap of 12 before the button,
                // which spans 552 to 680; without them the row takes the full 680.
                var width = showDelete ? 540f : 680f;
                // A null newest version marks a damaged saved game. Its row stays listed and can
                // still be deleted, but pressing it shows a message instead of choosing it. The
                // lambdas capture name and newest, which are declared inside the loop, so a button
                // keeps its own row's values.
                var row = newest is null
                    ? panel.Button(list, name + "\n" + Localization.GetTranslation("PLATFORM/SAVED_GAME_DAMAGED_ROW"), new Vector2(0f, y), new Vector2(width, 68f), () => Say(Localization.GetTranslation("PLATFORM/SAVED_GAME_DAMAGED")), TextAlignment.Left)
                    : panel.Button(list, Describe(name, newest), new Vector2(0f, y), new Vector2(width, 68f), () => Choose(newest), TextAlignment.Left);
                row.Label.FontSize = 21f;
                if (showDelete)
                {
                    panel.Button(list, armedDelete == name ? Localization.GetTranslation("PLATFORM/SURE") : Localization.GetTranslation("PLATFORM/DELETE"), new Vector2(552f, y), new Vector2(128f, 68f), () => Delete(name));
                }

                y += 76f;
            }

            Overlay?.FocusFirst();
        });

    private static string Describe(string name, SavedGameMetadata m)
    {
        var played = m.TotalTimePlayed;
        // The hours come from TotalHours because the Hours part restarts after a day: 25 hours 3
        // minutes 9 seconds gives 25:03:09, not 1:03:09. Below one hour that part is left out, so
        // 5 minutes 7 seconds gives 5:07.
        var time = played.TotalHours >= 1
            ? string.Create(CultureInfo.CurrentCulture, $"{(int)played.TotalHours}:{played.Minutes:D2}:{played.Seconds:D2}")
            : string.Create(CultureInfo.CurrentCulture, $"{played.Minutes}:{played.Seconds:D2}");
        var description = m.Description.Length > 0 ? m.Description : Localization.GetTranslation("PLATFORM/EMPTY_SAVED_GAME");
        return name + "   " + Localization.Format("PLATFORM/TIME_PLAYED", time) + "\n" + description;
    }
}
