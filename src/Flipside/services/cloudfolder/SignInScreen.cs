/*
 * Signs a player in by handing a chosen or newly created profile to a callback, or null on cancel.
 * Build lays out the frame and requests the profiles, which ShowProfiles keeps and draws a page at
 * a time; NextPage redraws from that kept list without a new request. Create checks the typed name
 * locally before asking the platform to make the profile. Two flags guard the flow: busy holds off
 * choosing and creating while a creation is pending, and answered lets a single outcome through.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The platform's sign-in screen: pick a profile of the cloud folder, or make one by typing a name (1 to 16 printable
/// characters, trimmed; a name in use is refused). Cancel or Escape is a failed sign-in. The answer comes once.
/// </summary>
public sealed class SignInScreen : OverlayScreen
{
    /// <summary>Profile rows on one page.</summary>
    public const int RowsPerPage = 6;

    private readonly DesktopGameServicesPlatform platform;
    private readonly Action<PlayerProfile?> answer;
    private IReadOnlyList<PlayerProfile> profiles = [];
    private GameObject? list;
    private OverlayItem? nameField;
    private Text? message;
    /// <summary>
    /// Zero-based page index. NextPage just increments it; ShowProfiles wraps it into range.
    /// </summary>
    private int page;
    private bool answered;
    private bool busy;

    internal SignInScreen(DesktopGameServicesPlatform platform, Action<PlayerProfile?> answer)
    {
        this.platform = platform;
        this.answer = answer;
    }

    /// <summary>The message line (a refusal, a failure), or the empty text.</summary>
    public string Message => message?.Value ?? "";

    /// <summary>The profiles listed, by name.</summary>
    public IReadOnlyList<PlayerProfile> Profiles => profiles;

    /// <inheritdoc />
    protected internal override Vector2 Size => new(640f, 640f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.GetTranslation("PLATFORM/SIGN_IN"), new Vector2(40f, 28f), new Vector2(560f, 48f), 40f, OverlayPanel.TextColor);
        panel.Label(root, Localization.GetTranslation("PLATFORM/CHOOSE_PROFILE"), new Vector2(40f, 82f), new Vector2(560f, 28f), 22f, OverlayPanel.DimTextColor);
        list = panel.Group("Profiles", new Vector2(40f, 124f), new Vector2(560f, RowsPerPage * 46f));
        panel.Label(list, Localization.GetTranslation("PLATFORM/LOADING_PROFILES"), new Vector2(0f, 0f), new Vector2(560f, 40f), 24f, OverlayPanel.DimTextColor);

        panel.Label(root, Localization.GetTranslation("PLATFORM/NEW_PROFILE"), new Vector2(40f, 418f), new Vector2(560f, 28f), 22f, OverlayPanel.DimTextColor);
        // The field is given twice the name limit, so it can hold text that is too long or padded
        // with spaces; Create does the actual check through NormaliseName.
        nameField = panel.Field(root, new Vector2(40f, 450f), new Vector2(400f, 52f), CloudFolder.MaxNameLength * 2, Localization.GetTranslation("PLATFORM/TYPE_A_NAME"), Create);
        panel.Button(root, Localization.GetTranslation("PLATFORM/CREATE"), new Vector2(452f, 450f), new Vector2(148f, 52f), Create);
        message = panel.Label(root, "", new Vector2(40f, 512f), new Vector2(560f, 30f), 22f, OverlayPanel.ErrorColor);
        panel.Button(root, Localization.GetTranslation("PLATFORM/CANCEL"), new Vector2(220f, 562f), new Vector2(200f, 52f), Cancel);

        // Requested after the layout, since ShowProfiles needs list, message and nameField in
        // place.
        platform.ListProfiles((status, found) =>
        {
            if (status != SavedGameRequestStatus.Success)
            {
                ShowProfiles([], Localization.GetTranslation("PLATFORM/CLOUD_UNREACHABLE"));
                return;
            }

            ShowProfiles(found!, "");
        });
    }

    /// <summary>Types a name into the name field, as the keyboard would.</summary>
    public void TypeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (nameField?.Field is { } field)
        {
            // Replaces what was typed before. The buffer is changed directly, so the field has to
            // be refreshed for the new text to show, with a caret if it has the focus.
            field.Clear().Append(name);
            PlatformOverlay.RefreshField(nameField, caret: Overlay?.Focus == nameField);
        }
    }

    /// <summary>Makes a profile of the typed name and signs in with it; a bad or taken name is refused with a message.</summary>
    public void Create()
    {
        if (busy || answered || nameField?.Field is not { } field)
        {
            return;
        }

        var name = CloudFolder.NormaliseName(field.ToString());
        if (name is null)
        {
            // A null name covers two cases, told apart by trimming the raw text: blank input such
            // as three spaces asks for a name, and other refused input gets the naming rule with
            // its length limit.
            Say(field.ToString().Trim().Length == 0 ? Localization.GetTranslation("PLATFORM/TYPE_A_NAME_FIRST") : Localization.Format("PLATFORM/NAME_RULE", CloudFolder.MaxNameLength));
            return;
        }

        if (Localization.UndrawableNameMessage(name) is { } refusal)
        {
            Say(refusal);
            return;
        }

        // Set before the call so that a callback run during the call can still clear it; set
        // afterwards, it could stay true and block the screen.
        busy = true;
        Say("");
        platform.CreateProfile(name, (status, profile) =>
        {
            busy = false;
            if (status != SavedGameRequestStatus.Success)
            {
                Say(Localization.GetTranslation("PLATFORM/PROFILE_NOT_MADE"));
                return;
            }

            // Success without a profile means the request went through but the name is taken.
            // Since busy is already false, the player can change the name and try again.
            if (profile is null)
            {
                Say(Localization.Format("PLATFORM/NAME_IN_USE", name));
                return;
            }

            Finish(profile);
        });
    }

    /// <summary>Signs in as one of the listed profiles.</summary>
    public void Choose(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (!busy)
        {
            Finish(profile);
        }
    }

    /// <inheritdoc />
    protected internal override void Cancel()
    {
        // Does not look at busy, so the player can leave while a creation is pending. If that
        // creation then succeeds, Finish finds answered set and drops the profile.
        if (!answered)
        {
            answered = true;
            Close();
            answer(null);
        }
    }

    private void Finish(PlayerProfile profile)
    {
        if (answered)
        {
            return;
        }

        // Marked before Close and the callback, so a call that leads back into Finish or Cancel
        // does nothing.
        answered = true;
        Close();
        answer(profile);
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Value = text;
        }
    }

    private void ShowProfiles(IReadOnlyList<PlayerProfile> found, string problem)
    {
        if (Panel is not { } panel || list is null || answered)
        {
            return;
        }

        profiles = found;
        panel.Clear(list);
        // An empty problem leaves the message line alone, so turning a page does not erase an
        // earlier refusal.
        if (problem.Length > 0)
        {
            Say(problem);
        }

        // After a failure the list stays blank because the message line already gives the reason.
        // Focus goes to the name field, as there is no profile to pick. Returning here also keeps
        // the page count below from being zero, which the remainder would fail on.
        if (profiles.Count == 0)
        {
            panel.Label(list, problem.Length > 0 ? "" : Localization.GetTranslation("PLATFORM/NO_PROFILES"), Vector2.Zero, new Vector2(560f, 40f), 24f, OverlayPanel.DimTextColor);
            Overlay?.SetFocus(nameField);
            return;
        }

        // With more than a page, the last row turns the page.
        var rows = profiles.Count > RowsPerPage ? RowsPerPage - 1 : RowsPerPage;
        // Rounds up. Six profiles fit on one page of 6; seven drop to 5 rows a page to make room
        // for the paging row, giving (7 + 4) / 5 = 2 pages.
        var pages = (profiles.Count + rows - 1) / rows;
        // Wraps past the end: with 2 pages, stepping on from index 1 gives 2, which becomes 0. It
        // also keeps the index valid if a new list has fewer pages.
        page %= pages;
        var first = page * rows;
        var y = 0f;
        for (var i = first; i < Math.Min(profiles.Count, first + rows); i++)
        {
            var profile = profiles[i];
            panel.Button(list, profile.Name, new Vector2(0f, y), new Vector2(560f, 40f), () => Choose(profile), TextAlignment.Left);
            y += 46f;
        }

        // The paging button sits directly under the last profile drawn, so it moves up on a short
        // last page. After 5 full rows it starts at 230 and ends at 270, inside the group's 276.
        if (pages > 1)
        {
            panel.Button(list, Localization.Format("PLATFORM/MORE_PROFILES", page + 1, pages), new Vector2(0f, y), new Vector2(560f, 40f), NextPage);
        }

        Overlay?.FocusFirst();
    }

    private void NextPage()
    {
        page++;
        ShowProfiles(profiles, "");
    }
}
