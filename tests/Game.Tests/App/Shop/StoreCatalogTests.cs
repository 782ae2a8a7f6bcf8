/*
 * Checks how the catalogue parser turns JSON text into products and problem lines, and how a
 * product compares what is shown with what it grants. The bad entries are placed one by one behind
 * a good product, so each case proves both that the fault is reported and that its neighbour
 * survives. Other tests cover texts that are no catalogue, a complete entry, and the shipped file
 * itself. The last one builds a product by hand and needs no parsing.
 */
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.App.Shop;

/// <summary>The product catalogue as read from its file: each bad entry is one line and left out, the rest stay on sale.</summary>
public sealed class StoreCatalogTests
{
    /// <summary>
    /// Serves twice: as the valid first product in each case, and as a bad entry when it is
    /// repeated, since its id is then already taken.
    /// </summary>
    private const string Good = """{ "id": "coins_1", "title": "Coins", "kind": "Consumable", "price": "$0.99", "usd": 0.99, "grants": [ { "type": "Coin", "amount": 100 } ] }""";

    /// <summary>
    /// Each row is the raw JSON of one entry and a piece of text its problem line must contain. The
    /// kind "1" is listed because enum parsing in .NET accepts numbers as names. The amount of 23
    /// digits exceeds a long, whose limit is about 9.2 * 10^18, and must end in a problem line, not
    /// an exception.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "42", "it is not an object" },
        { """{ "id": "Bad Id", "kind": "Consumable", "price": "$1", "grants": [ { "type": "Coin", "amount": 1 } ] }""", "\"id\"" },
        { """{ "id": "p", "kind": "Consumable", "grants": [ { "type": "Coin", "amount": 1 } ] }""", "\"price\"" },
        { """{ "id": "p", "kind": "Rental", "price": "$1", "grants": [ { "type": "Coin", "amount": 1 } ] }""", "\"kind\"" },
        { """{ "id": "p", "kind": "1", "price": "$1", "grants": [ { "type": "Coin", "amount": 1 } ] }""", "\"kind\"" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "usd": -1, "grants": [ { "type": "Coin", "amount": 1 } ] }""", "\"usd\"" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "grants": [ { "type": "Gem", "amount": 1 } ] }""", "grants[0]" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "grants": [ { "type": "NoAds", "amount": 1 } ] }""", "grants[0]" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "grants": [ { "type": "Coin", "amount": 0 } ] }""", "grants[0]" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "grants": [ { "type": "Coin", "amount": 99999999999999999999999 } ] }""", "grants[0]" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "grants": [ { "type": "Coin", "amount": 1 }, { "type": "Coin", "amount": 2 } ] }""", "a second time" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "effects": [ "Teleport" ] }""", "effect \"Teleport\"" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1", "effects": [ "SeasonalOffer" ] }""", "seasonalOfferIndex" },
        { """{ "id": "p", "kind": "Consumable", "price": "$1" }""", "grants nothing" },
        { """{ "id": "p", "kind": "NonConsumable", "price": "$1", "grants": [ { "type": "Coin", "amount": 1 } ] }""", "must own something" },
        { Good, "taken by an earlier product" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_one_line_naming_it_and_is_left_out_while_the_good_one_stays(string entry, string named)
    {
        // With two dollar signs, only double braces insert a value, so the single braces remain
        // plain JSON.
        var catalog = StoreCatalog.Parse($$"""{ "products": [ {{Good}}, {{entry}} ] }""", "products.json", out var problems);

        // Exactly one line, even if an entry could be faulted in several ways.
        var line = Assert.Single(problems);
        // Positions count from 0, so the entry behind the good one is products[1].
        Assert.StartsWith("products.json: products[1]", line);
        Assert.Contains(named, line);
        Assert.EndsWith("the product is left out.", line);
        // Holds for the repeated entry too: the earlier product keeps the id and the later one is
        // dropped.
        Assert.Equal(["coins_1"], catalog.Products.Select(product => product.Id));
    }

    /// <summary>
    /// Three kinds of failure: text that is not JSON, a root that is not an object, and an object
    /// without a products list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{ "items": [] }""")]
    public void A_text_that_holds_no_catalogue_is_one_line_and_nothing_on_sale(string text)
    {
        var catalog = StoreCatalog.Parse(text, "products.json", out var problems);

        Assert.Single(problems);
        // The parser still returns a catalogue, only an empty one, so callers need no null check.
        Assert.Empty(catalog.Products);
    }

    [Fact]
    public void An_entry_reads_its_price_kind_grants_and_effects()
    {
        var catalog = StoreCatalog.Parse("""
            { "products": [ { "id": "winter", "title": "Winter Pack", "kind": "Consumable", "price": "$3.99", "usd": 3.99,
              "grants": [ { "type": "Coin", "amount": 7000 }, { "type": "Heart", "amount": 3 } ], "effects": [ "SeasonalOffer" ], "seasonalOfferIndex": 3 } ] }
            """, "products.json", out var problems);

        Assert.Empty(problems);
        var product = Assert.Single(catalog.Products);
        // Compared as one tuple, so a failure shows all the fields side by side.
        Assert.Equal(("Winter Pack", ProductKind.Consumable, "$3.99", 3.99, 3), (product.Title, product.Kind, product.PriceText, product.UsdPrice, product.SeasonalOfferIndex));
        // The grants must come in the order of the file.
        Assert.Equal([new ProductGrant(CurrencyType.Coin, 7000), new ProductGrant(CurrencyType.Heart, 3)], product.Grants);
        Assert.Equal([ProductEffect.SeasonalOffer], product.Effects);
    }

    [Fact]
    public void The_shipped_catalogue_reads_without_a_problem()
    {
        // The file is read from the content folder beside the test binaries, so the build has to
        // copy it there.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", StoreCatalog.RelativePath));

        var catalog = StoreCatalog.Parse(text, StoreCatalog.RelativePath, out var problems);

        Assert.Empty(problems);
        // These three ids must be present with this kind or effect, whatever else is on sale;
        // renaming one in the file fails here.
        Assert.Contains(catalog.Products, product => product.Id == "no_ads" && product.Kind == ProductKind.NonConsumable);
        Assert.Contains(catalog.Products, product => product.Id == "season_pass" && product.Has(ProductEffect.SeasonPass));
        Assert.Contains(catalog.Products, product => product.Id == "crazy_coins_pass" && product.Has(ProductEffect.CrazyCoins));
    }

    /// <summary>
    /// In the first case the order differs from the grants and still matches. The third shows 1000
    /// coins against 1500 granted, and the fourth leaves the booster out.
    /// </summary>
    [Theory]
    [InlineData("Booster1 2, Coin 1500, NoAds 1", null)]
    [InlineData("Coin 1500, Booster1 2", "does not show the no-ads")]
    [InlineData("Coin 1000, Booster1 2, NoAds 1", "shows 1000 Coin, 2 Booster1 where 'bundle' grants 1500 Coin, 2 Booster1")]
    [InlineData("Coin 1500, NoAds 1", "where 'bundle' grants")]
    public void Contents_shown_for_a_product_match_what_it_grants_in_any_order(string contents, string? mismatch)
    {
        // "Coin 1500" becomes the pair (Coin, 1500). The query is lazy, so the parsing happens
        // only when ContentsMismatch reads it.
        var shown = contents.Split(", ").Select(line => line.Split(' ')).Select(parts => (Enum.Parse<CurrencyType>(parts[0]), long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
        // No-ads is an effect here, not a grant, yet the contents show it as a line of its own.
        // The comparison has to match the two.
        var product = new StoreProduct
        {
            Id = "bundle", Title = "Bundle", Kind = ProductKind.NonConsumable, PriceText = "$1",
            Grants = [new ProductGrant(CurrencyType.Coin, 1500), new ProductGrant(CurrencyType.Booster1, 2)], Effects = [ProductEffect.NoAds],
        };

        var problem = product.ContentsMismatch(shown);

        // Null means that the contents match; otherwise the text says what is wrong.
        if (mismatch is null) Assert.Null(problem);
        else Assert.Contains(mismatch, problem);
    }
}
