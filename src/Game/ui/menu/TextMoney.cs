using Engine;
using Engine.UI;

/// <summary>The coin counter: shows the saved coins once, at start; scenes that change them update their own labels.</summary>
public class TextMoney : Component
{
    public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text is not null) text.Value = ApplicationEvents.Decimal(Prefbs.CoinCount);
    }
}
