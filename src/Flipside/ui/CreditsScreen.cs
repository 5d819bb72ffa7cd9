using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>
/// The credits screen, beyond the options: what the game is made with and the licences that ask to be named, from the
/// content folder's credits file, in one card of sections; each entry shows its name, what it is and its licence.
/// </summary>
public sealed class CreditsScreen : BeyondOptionsScreen
{
    private const float CardWidth = 1060f;
    private const float CardTop = 116f;
    private const float LinePitch = 30f;
    private const float HeadingPitch = 46f;
    private const float SectionGap = 10f;
    private const float MinLinePitch = 25f;
    private const float BackButtonTop = Canvas.DesignHeight - 26f - 64f;

    // From the card's top to 14 px above the Back button.
    private const float MaxCardHeight = BackButtonTop - 14f - CardTop;

    /// <inheritdoc />
    protected override Action BackOperation => Hud.ToggleCredits;

    /// <inheritdoc />
    protected internal override void Build(InterfaceKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var hud = kit.Hud;
        var root = PanelBeyondOptions(kit, "Credits").GameObject;
        MenuControls.Title(kit, root, "SENTENCES/CREDITS");

        var sections = kit.Credits?.Sections ?? [];
        var entries = 0;
        foreach (var section in sections)
        {
            entries += section.Entries.Count;
        }

        // The card ends above the Back button: a long list packs its lines closer rather than run under it.
        var fixedHeight = 24f + (sections.Count * (HeadingPitch + SectionGap));
        var pitch = entries == 0 ? LinePitch : Math.Clamp((MaxCardHeight - fixedHeight) / entries, MinLinePitch, LinePitch);
        var height = fixedHeight + (entries * pitch);

        var card = MenuControls.Card(kit, root, "Credits Card", InterfaceKit.Top, new Vector2(0f, CardTop), new Vector2(CardWidth, height), 0.05f);
        var y = 16f;
        var line = 0;
        foreach (var section in sections)
        {
            MenuControls.Heading(kit, card, "Heading " + section.HeadingTerm, new Vector2(28f, y), section.HeadingTerm, CardWidth - 56f);
            y += HeadingPitch;
            foreach (var entry in section.Entries)
            {
                Entry(kit, card, "Credit " + (++line), y, entry, pitch);
                y += pitch;
            }

            y += SectionGap;
        }

        kit.Button(root, "Credits Back Button", InterfaceKit.Bottom, new Vector2(0f, -26f), new Vector2(260f, 64f), "SENTENCES/BACK", hud.ToggleCredits, ButtonStyle.Primary, priority: 4);
    }

    private static void Entry(InterfaceKit kit, GameObject card, string name, float y, CreditsEntry entry, float pitch)
    {
        var row = kit.Box(card, name, InterfaceKit.Top, new Vector2(0f, y), new Vector2(CardWidth - 56f, pitch)).GameObject;
        Field(kit, row, "Name", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, pitch), 24f, entry.Name, TextAlignment.Left);
        var role = Field(kit, row, "Role", new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(480f, pitch), 22f, entry.Role, TextAlignment.Left);
        role.Color = InterfaceKit.Muted;
        Field(kit, row, "Licence", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(280f, pitch), 22f, entry.Licence, TextAlignment.Right, palette: true);
    }

    // Each field may be a term (translated, and again after a language change) or plain text shown as written.
    private static Text Field(InterfaceKit kit, GameObject row, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string value, TextAlignment alignment, bool palette = false)
    {
        var isTerm = Localization.HasTerm(value);
        var text = kit.Label(row, name, anchor, position, size, fontSize, isTerm ? value : null, alignment, palette);
        if (!isTerm)
        {
            text.Value = value;
        }

        return text;
    }
}
