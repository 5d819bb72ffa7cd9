using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services.CloudFolder;

namespace Flipside.Services.Online;

/// <summary>
/// The online platform's sign-in screen: the server, and the name this device's player goes by there (the one last
/// used here, ready to keep or change; 1 to 16 printable characters, unique on the server without regard to case).
/// Sign in makes the player on first use or renames them; a name in use, a refused name or a server that does not
/// answer is said on the screen, which stays open. Cancel or Escape is a failed sign-in. The answer comes once.
/// </summary>
internal sealed class OnlineSignInScreen : OverlayScreen
{
    private readonly OnlineGameServicesPlatform platform;
    private readonly Action<bool> answer;
    private OverlayItem? nameField;
    private Text? message;
    private bool answered;
    private bool busy;

    internal OnlineSignInScreen(OnlineGameServicesPlatform platform, Action<bool> answer)
    {
        this.platform = platform;
        this.answer = answer;
    }

    /// <summary>The message line (a refusal, a failure, the wait), or the empty text.</summary>
    public string Message => message?.Value ?? "";

    /// <summary>The name in the field.</summary>
    public string TypedName => nameField?.Field?.ToString() ?? "";

    /// <inheritdoc />
    protected internal override Vector2 Size => new(640f, 420f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.GetTranslation("PLATFORM/SIGN_IN"), new Vector2(40f, 28f), new Vector2(560f, 48f), 40f, OverlayPanel.TextColor);
        panel.Label(root, Localization.Format("PLATFORM/ONLINE_SERVER", platform.Server.Authority), new Vector2(40f, 82f), new Vector2(560f, 28f), 22f, OverlayPanel.DimTextColor);
        panel.Label(root, Localization.GetTranslation("PLATFORM/ONLINE_NAME"), new Vector2(40f, 140f), new Vector2(560f, 28f), 20f, OverlayPanel.DimTextColor);
        nameField = panel.Field(root, new Vector2(40f, 174f), new Vector2(400f, 52f), CloudFolder.CloudFolder.MaxNameLength * 2, Localization.GetTranslation("PLATFORM/TYPE_A_NAME"), SignIn);
        panel.Button(root, Localization.GetTranslation("PLATFORM/SIGN_IN"), new Vector2(452f, 174f), new Vector2(148f, 52f), SignIn);
        message = panel.Label(root, "", new Vector2(40f, 240f), new Vector2(560f, 56f), 22f, OverlayPanel.ErrorColor);
        panel.Button(root, Localization.GetTranslation("PLATFORM/CANCEL"), new Vector2(220f, 330f), new Vector2(200f, 52f), Cancel);

        platform.LastName(name =>
        {
            // Only into a field the player has not typed in yet.
            if (name.Length > 0 && nameField?.Field is { Length: 0 })
            {
                TypeName(name);
            }
        });
    }

    /// <summary>Types a name into the name field, as the keyboard would.</summary>
    public void TypeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (nameField?.Field is { } field)
        {
            field.Clear().Append(name);
            PlatformOverlay.RefreshField(nameField, caret: Overlay?.Focus == nameField);
        }
    }

    /// <summary>Signs in under the typed name; a bad or taken name, or a server away, is said on the screen.</summary>
    public void SignIn()
    {
        if (busy || answered || nameField?.Field is not { } field)
        {
            return;
        }

        var name = CloudFolder.CloudFolder.NormaliseName(field.ToString());
        if (name is null)
        {
            Say(field.ToString().Trim().Length == 0 ? Localization.GetTranslation("PLATFORM/TYPE_A_NAME_FIRST") : Localization.Format("PLATFORM/NAME_RULE", CloudFolder.CloudFolder.MaxNameLength));
            return;
        }

        if (Localization.UndrawableNameMessage(name) is { } refusal)
        {
            Say(refusal);
            return;
        }

        busy = true;
        Say(Localization.GetTranslation("PLATFORM/SIGNING_IN"));
        platform.SignInWithName(name, outcome => Answered(name, outcome), () => !answered);
    }

    /// <inheritdoc />
    protected internal override void Cancel() => Finish(false);

    private void Answered(string name, SignInOutcome outcome)
    {
        busy = false;
        switch (outcome)
        {
            case SignInOutcome.SignedIn:
                Finish(true);
                break;
            case SignInOutcome.NameTaken:
                Say(Localization.Format("PLATFORM/NAME_IN_USE", name));
                break;
            case SignInOutcome.NameRefused:
                Say(Localization.Format("PLATFORM/NAME_RULE", CloudFolder.CloudFolder.MaxNameLength));
                break;
            case SignInOutcome.Unreachable:
                Say(Localization.GetTranslation("PLATFORM/SERVER_UNREACHABLE"));
                break;
            default:
                Say(Localization.GetTranslation("PLATFORM/SIGN_IN_FAILED"));
                break;
        }
    }

    private void Finish(bool success)
    {
        if (answered)
        {
            return;
        }

        answered = true;
        Close();
        answer(success);
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Value = text;
        }
    }
}
