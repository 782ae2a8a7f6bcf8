using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// A counter text that follows one currency while enabled: the plain amount, or with <see cref="ShowLettered"/>
/// the abbreviated form ("999", "1.5K").
/// </summary>
public sealed class CurrencyListenerText : Behaviour
{
    private ObservableLong? observed;
    private Text? text;

    public CurrencyType CurrencyType { get; set; } = CurrencyType.Coin;

    public bool ShowLettered { get; set; }

    /// <summary>The text as a number of this currency is shown.</summary>
    public static string Format(long amount, bool showLettered) =>
        showLettered ? Utilities.AbbreviateNumber(amount, 2) : amount.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (CurrencyManager.Instance is not { } currencies)
        {
            Log.Error("CurrencyListenerText on " + Name + ": there is no currency manager; the counter stays as it is.");
            return;
        }

        observed = currencies.GetCurrency(CurrencyType);
        observed.OnValueChanged += Show;
        Show(observed.Value);
    }

    protected override void OnDisable()
    {
        if (observed is not null) observed.OnValueChanged -= Show;
        observed = null;
    }

    private void Show(long amount)
    {
        if (text is not null) text.Value = Format(amount, ShowLettered);
    }
}
