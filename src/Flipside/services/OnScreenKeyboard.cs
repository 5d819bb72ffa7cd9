using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services;

/// <summary>
/// A keyboard drawn on the screen for a text field, for a player with only a gamepad: the d-pad walks a grid of
/// letters, digits and a few signs, A presses the key in focus; Shift switches between capitals and small letters,
/// Delete takes the last character off, Done closes the keyboard and submits the field. B (the back key) closes it and
/// keeps what was typed. What is typed goes straight into the field.
/// </summary>
public sealed class OnScreenKeyboard : OverlayScreen
{
    /// <summary>Term of the key that takes the last character off.</summary>
    public const string DeleteTerm = "PLATFORM/KEY_DELETE";

    /// <summary>Term of the key that finishes typing.</summary>
    public const string DoneTerm = "PLATFORM/KEY_DONE";

    /// <summary>Keys in a row of the grid.</summary>
    public const int Columns = 10;

    private const float KeyWidth = 58f;
    private const float KeyHeight = 52f;
    private const float Gap = 6f;
    private const float GridLeft = 40f;
    private const float GridTop = 136f;

    private static readonly string[] Rows = ["ABCDEFGHIJ", "KLMNOPQRST", "UVWXYZ-_.'", "1234567890"];

    private readonly OverlayItem target;
    private readonly List<(OverlayItem Item, int Row, int Column, int Span)> keys = new();
    private readonly List<(OverlayItem Item, char Letter)> letters = new();
    private Text? preview;
    private bool small;
    private int wantedColumn;

    /// <summary>Makes a keyboard for a text field of an overlay screen.</summary>
    public OnScreenKeyboard(OverlayItem field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.Field is null)
        {
            throw new ArgumentException("The keyboard types into a text field.", nameof(field));
        }

        target = field;
    }

    /// <summary>The text typed so far.</summary>
    public string Typed => target.Field!.ToString();

    /// <inheritdoc />
    protected internal override Vector2 Size => new(720f, 460f);

    /// <inheritdoc />
    protected internal override void Build(OverlayPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = panel.Root;
        panel.Label(root, Localization.GetTranslation("PLATFORM/TYPE_A_NAME"), new Vector2(40f, 24f), new Vector2(640f, 40f), 32f, OverlayPanel.TextColor);
        panel.Box(root, new Vector2(40f, 72f), new Vector2(640f, 48f), new Color(0.04f, 0.05f, 0.08f, 1f));
        preview = panel.Label(root, "", new Vector2(54f, 76f), new Vector2(612f, 40f), 28f, OverlayPanel.TextColor);

        for (var r = 0; r < Rows.Length; r++)
        {
            for (var c = 0; c < Rows[r].Length; c++)
            {
                var ch = Rows[r][c];
                var item = AddKey(panel, ch.ToString(), r, c, 1, () => Type(ch));
                if (char.IsAsciiLetter(ch))
                {
                    letters.Add((item, ch));
                }
            }
        }

        var last = Rows.Length;
        AddKey(panel, "a / A", last, 0, 2, Shift);
        AddKey(panel, Localization.GetTranslation("KEYS/SPACE"), last, 2, 3, () => Type(' '));
        AddKey(panel, Localization.GetTranslation(DeleteTerm), last, 5, 2, Delete);
        AddKey(panel, Localization.GetTranslation(DoneTerm), last, 7, 3, Done);
        ShowTyped();
    }

    /// <inheritdoc />
    protected internal override bool HandleKeys(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var (dx, dy) = input.GetCapturedKeyDown(Engine.Key.Left) ? (-1, 0)
            : input.GetCapturedKeyDown(Engine.Key.Right) ? (1, 0)
            : input.GetCapturedKeyDown(Engine.Key.Up) ? (0, -1)
            : input.GetCapturedKeyDown(Engine.Key.Down) ? (0, 1)
            : (0, 0);
        if (input.GetCapturedKeyDown(Engine.Key.Backspace))
        {
            Delete();
            return true;
        }

        if (dx == 0 && dy == 0)
        {
            return false;
        }

        Move(dx, dy);
        return true;
    }

    /// <summary>Types a character into the field, when it has room.</summary>
    public void Type(char c)
    {
        var text = target.Field!;
        if (text.Length < target.FieldLimit)
        {
            text.Append(char.IsAsciiLetter(c) && small ? char.ToLowerInvariant(c) : c);
        }

        ShowTyped();
    }

    /// <summary>Takes the last character off.</summary>
    public void Delete()
    {
        var text = target.Field!;
        if (text.Length > 0)
        {
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text.Length -= cut;
        }

        ShowTyped();
    }

    /// <summary>Switches the letters between capitals and small letters.</summary>
    public void Shift()
    {
        small = !small;
        foreach (var (item, letter) in letters)
        {
            item.Label.Value = (small ? char.ToLowerInvariant(letter) : letter).ToString();
        }
    }

    /// <summary>Closes the keyboard and submits the field, as Enter in it would.</summary>
    public void Done()
    {
        Close();
        Overlay?.SetFocus(target);
        target.Press();
    }

    /// <inheritdoc />
    protected internal override void Cancel()
    {
        var overlay = Overlay;
        Close();
        overlay?.SetFocus(target);
    }

    private OverlayItem AddKey(OverlayPanel panel, string label, int row, int column, int span, Action press)
    {
        var position = new Vector2(GridLeft + (column * (KeyWidth + Gap)), GridTop + (row * (KeyHeight + Gap)));
        var size = new Vector2((span * KeyWidth) + ((span - 1) * Gap), KeyHeight);
        var item = panel.Button(panel.Root, label, position, size, press);
        item.Root.Name = "Key " + label;
        keys.Add((item, row, column, span));
        return item;
    }

    // The grid's neighbour: sideways within the row (round at the ends), up and down to the key over the same column,
    // remembering the column a wide key was entered from.
    private void Move(int dx, int dy)
    {
        var at = keys.FindIndex(k => k.Item == Overlay?.Focus);
        if (at < 0)
        {
            Overlay?.SetFocus(keys[0].Item);
            return;
        }

        var (_, row, column, span) = keys[at];
        int targetRow, targetColumn;
        if (dx != 0)
        {
            targetRow = row;
            targetColumn = dx > 0 ? column + span : column - 1;
            targetColumn = (targetColumn + Columns) % Columns;
            wantedColumn = targetColumn;
        }
        else
        {
            var rows = Rows.Length + 1;
            targetRow = (row + dy + rows) % rows;
            targetColumn = wantedColumn >= column && wantedColumn < column + span ? wantedColumn : column;
            wantedColumn = targetColumn;
        }

        foreach (var (item, r, c, s) in keys)
        {
            if (r == targetRow && targetColumn >= c && targetColumn < c + s)
            {
                Overlay?.SetFocus(item);
                return;
            }
        }
    }

    private void ShowTyped()
    {
        PlatformOverlay.RefreshField(target, caret: false);
        if (preview is not null)
        {
            preview.Value = target.Field + "|";
        }
    }
}
