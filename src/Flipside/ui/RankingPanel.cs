using System.Numerics;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services;

namespace Flipside.UI;

/// <summary>
/// The small longest-run leaderboard of the main menu: a few rows around the player's own entry, the player's row
/// highlighted. Signed out, an overlay invites the player to sign in; while the first rows load it says so. Refreshed
/// quietly whenever fresh data may exist; each answer replaces the rows, so the last one wins.
/// </summary>
public sealed class RankingPanel : Component
{
    /// <summary>The overlay text while loading.</summary>
    public const string LoadingTerm = "SENTENCES/LOAD_RANK";

    /// <summary>The overlay text while signed out.</summary>
    public const string SignedOutTerm = "SENTENCES/CONNECT_LOAD_RANK";

    /// <summary>Height of one row, pixels; rows are laid top-down in the container.</summary>
    public const float RowHeight = 36f;

    private readonly List<GameObject> rows = new();
    private Action? localizeHandler;
    private LocalizationPackage? joinedPackage;

    /// <summary>The row template; its root carries a <see cref="ScoreItem"/>.</summary>
    public ITemplate? ScoreItemPrefab;

    /// <summary>The parent of the rows on show.</summary>
    public RectElement? ItemContainer;

    /// <summary>Covers the list while it loads or while the player is signed out.</summary>
    public GameObject? OverlayImage;

    /// <summary>The overlay's message.</summary>
    public Text? OverlayText;

    /// <summary>The rows on show, top first.</summary>
    public IReadOnlyList<GameObject> Rows => rows;

    /// <summary>Starts a refresh; a silent one keeps the rows on show until the answer replaces them.</summary>
    public void Refresh(bool silent)
    {
        if (GameServices.IsConnected)
        {
            SetOverlayText(LoadingTerm);
            if (!silent)
            {
                ClearRows();
                OverlayImage?.SetActive(true);
            }

            GameServices.RequestRanking(RefreshRanking);
            return;
        }

        SetOverlayText(SignedOutTerm);
        ClearRows();
        OverlayImage?.SetActive(true);
    }

    /// <summary>Replaces the rows with an answer of the leaderboard, striped from light.</summary>
    public void RefreshRanking(List<ScoreInfo> ranking)
    {
        ArgumentNullException.ThrowIfNull(ranking);
        OverlayImage?.SetActive(false);
        ClearRows();
        if (ScoreItemPrefab is null || ItemContainer is null)
        {
            return;
        }

        var stripe = false;
        foreach (var score in ranking)
        {
            var row = Scene.Instantiate(ScoreItemPrefab, ItemContainer.GameObject);
            if (row.GetComponent<RectElement>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0f, rows.Count * RowHeight);
            }

            rows.Add(row);
            row.GetComponent<ScoreItem>()?.Setup(score.Rank, score.PlayerID, score.Score, score.IsMine, stripe);
            stripe = !stripe;
        }
    }

    /// <summary>The panel's button: the platform's leaderboard screen, or sign-in while signed out.</summary>
    public void ShowLeaderboards()
    {
        if (GameServices.IsConnected)
        {
            GameServices.ShowLeaderboardUI();
        }
        else
        {
            GameServices.Connect();
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A new language redraws the overlay and rebuilds the rows, whose look depends on the language's script.
        localizeHandler = () => Refresh(silent: true);
        joinedPackage = Localization.Package;
        joinedPackage.Localized += localizeHandler;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (joinedPackage is not null)
        {
            joinedPackage.Localized -= localizeHandler;
        }
    }

    // In the language's body font: the scene's Latin font cannot draw a Chinese message.
    private void SetOverlayText(string term)
    {
        if (OverlayText is not null)
        {
            OverlayText.Value = Localization.GetTranslation(term);
            Localization.ApplyFont(OverlayText);
        }
    }

    private void ClearRows()
    {
        foreach (var row in rows)
        {
            row.SetActive(false);
            Scene.Destroy(row);
        }

        rows.Clear();
    }
}
