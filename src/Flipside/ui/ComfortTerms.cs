using System.Globalization;

namespace Flipside.UI;

/// <summary>The terms the comfort options show for their values.</summary>
public static class ComfortTerms
{
    /// <summary>Term of the final score's line for an assisted run; its argument is the speed, such as "80%".</summary>
    public const string AssistMarkTerm = "SENTENCES/ASSIST_MARK";

    /// <summary>The term naming an assist speed: off at full speed, else the speed as a percentage.</summary>
    public static string AssistTerm(float speed) => speed >= 1f ? "SENTENCES/ASSIST_OFF" : "SENTENCES/ASSIST_" + Percent(speed);

    /// <summary>A speed as a whole percentage, such as "80".</summary>
    public static string Percent(float speed) => MathF.Round(speed * 100f).ToString("0", CultureInfo.InvariantCulture);
}
