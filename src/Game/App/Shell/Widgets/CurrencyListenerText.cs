using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>
/// A counter text that follows one currency while enabled: the plain amount, or with <see cref="ShowLettered"/>
/// the abbreviated form ("999", "1.5K").
/// </summary>
public sealed class CurrencyListenerText : Behaviour
{
    private ObservableLong? _observed;
    private Text? _text;

    public CurrencyType CurrencyType { get; set; } = CurrencyType.Coin;

    public bool ShowLettered { get; set; }

    /// <summary>The text as a number of this currency is shown.</summary>
    public static string Format(long amount, bool showLettered) =>
        showLettered ? Utilities.AbbreviateNumber(amount, 2) : amount.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (CurrencyManager.Instance is not { } currencies)
        {
            Log.Error("CurrencyListenerText on " + Name + ": there is no currency manager; the counter stays as it is.");
            return;
        }

        _observed = currencies.GetCurrency(CurrencyType);
        _observed.OnValueChanged += Show;
        Show(_observed.Value);
    }

    protected override void OnDisable()
    {
        if (_observed is not null) _observed.OnValueChanged -= Show;
        _observed = null;
    }

    private void Show(long amount)
    {
        if (_text is not null) _text.Value = Format(amount, ShowLettered);
    }
}
