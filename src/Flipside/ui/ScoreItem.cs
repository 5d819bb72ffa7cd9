using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.UI;

/// <summary>One row of the ranking panel: rank, name and distance, striped, the player's own row highlighted.</summary>
public sealed class ScoreItem : Component
{
    /// <summary>The rank (optional).</summary>
    public Text? RankText;

    /// <summary>The player's name (optional).</summary>
    public Text? PlayerIDText;

    /// <summary>The distance (optional).</summary>
    public Text? ScoreText;

    /// <summary>The row's background (optional).</summary>
    public Image? BackgroundImage;

    /// <summary>The highlight look of the player's own row, for the Latin-script fonts.</summary>
    public Material? regularColoredMaterial;

    /// <summary>The highlight look of the player's own row, for the Chinese font.</summary>
    public Material? chineseColoredMaterial;

    /// <summary>The look of the other rows, for the Latin-script fonts.</summary>
    public Material? regularFontMaterial;

    /// <summary>The look of the other rows, for the Chinese font.</summary>
    public Material? chineseFontMaterial;

    /// <summary>The background of the first, third and fifth rows.</summary>
    public Color LightStripeColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>The background of the second and fourth rows.</summary>
    public Color DarkStripeColor = new(0f, 0f, 0f, 0.22f);

    /// <summary>Fills the row.</summary>
    public void Setup(int rank, string playerID, float score, bool shouldHighlight, bool stripe)
    {
        var chinese = Localization.CurrentLanguage == "zh";
        var material = shouldHighlight
            ? chinese ? chineseColoredMaterial : regularColoredMaterial
            : chinese ? chineseFontMaterial : regularFontMaterial;
        if (RankText is not null)
        {
            RankText.Value = NumberStyle.Current.Whole(rank);
            RankText.Material = material;
            Localization.ApplyFont(RankText);
        }

        if (PlayerIDText is not null)
        {
            PlayerIDText.Value = playerID;
            PlayerIDText.Material = material;
            Localization.ApplyFont(PlayerIDText);
        }

        if (ScoreText is not null)
        {
            // The shortest form of the float: whole metres print without decimals.
            ScoreText.Value = Units.Distance(score);
            ScoreText.Material = material;
            Localization.ApplyFont(ScoreText);
        }

        if (BackgroundImage is not null)
        {
            BackgroundImage.Color = stripe ? DarkStripeColor : LightStripeColor;
        }
    }
}
