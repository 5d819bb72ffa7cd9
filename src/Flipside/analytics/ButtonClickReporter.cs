using Flipside.Engine;

namespace Flipside.Analytics;

/// <summary>Reports each press of the button on the same object to analytics, by its name.</summary>
public sealed class ButtonClickReporter : Component
{
    private readonly Action clickHandler;
    private Button? button;

    /// <summary>The name reported; empty reports the object's name.</summary>
    public string buttonName = string.Empty;

    /// <summary>Joins nothing until the component is created on its object.</summary>
    public ButtonClickReporter() => clickHandler = OnButtonClick;

    /// <inheritdoc />
    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is not null)
        {
            button.Click += clickHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.Click -= clickHandler;
        }
    }

    /// <summary>Sends the press.</summary>
    public void OnButtonClick() => GameAnalytics.ButtonClicked(string.IsNullOrEmpty(buttonName) ? Name : buttonName);
}
