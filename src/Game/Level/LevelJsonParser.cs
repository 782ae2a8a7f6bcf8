/*
 * Turns level JSON into a new SoLevelData. The text overload of Parse loads a JObject and hands it
 * to the other overload, which reads the layers, the special objects and the blaster queue in
 * turn. Those steps lean on the small value readers at the end, which either return a converted
 * value or throw through Fail. The queue is built in full before its connection chains are linked,
 * because chains name placeables by uid. Nothing is kept between calls; the static tables only
 * hold the format's names, and LevelJsonWriter uses the kind table too.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Reads the JSON level format into a fresh record. Strict where the record needs a value (a missing one fails
/// the parse with a <see cref="JsonException"/> naming its path), lenient for optional parts: bad links and a
/// bad solution are dropped with a warning.
/// </summary>
internal static class LevelJsonParser
{
    /// <summary>
    /// Scope value of a placeable that stands directly in a column. A generator's children carry
    /// the generator's uid instead, and LinkChain joins only members whose scope values are equal.
    /// </summary>
    private const int OuterScope = -1;

    /// <summary>
    /// The "props" flag that marks each kind other than a plain blaster, in the order they are looked for: the
    /// first flag set decides the kind. The writer marks a kind with the same flag.
    /// </summary>
    internal static readonly (string Name, BlasterType Type)[] KindProperties =
    {
        ("key", BlasterType.Key),
        ("lock", BlasterType.Lock),
        ("giftBreaker", BlasterType.Scissors),
        ("wallBreaker", BlasterType.Hammer),
        ("generatorBlaster", BlasterType.Generator),
        ("sword", BlasterType.Sword),
        ("propeller", BlasterType.Propeller),
        ("stopSign", BlasterType.StopSign),
        ("machete", BlasterType.Machete),
    };

    /// <summary>
    /// Loads the text as one JSON object and passes it to the other overload. Null text throws
    /// ArgumentNullException; malformed text, or a root that is not an object, throws a
    /// JsonException from the reader.
    /// </summary>
    public static SoLevelData Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JObject root;
        // Date parsing is off so that a text that looks like a date stays a String token, the type
        // that the hash, colour and type checks test for. Fractions load as double and are
        // narrowed later by ToFloat.
        using (var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double })
        {
            root = JObject.Load(reader);
        }

        return Parse(root);
    }

    /// <summary>Reads a level already loaded as a document (the content object of a stored record).</summary>
    public static SoLevelData Parse(JObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The hash is optional: a missing "meta" object, or a hash that is not a text, gives an
        // empty string and no failure.
        var level = new SoLevelData
        {
            contentHash = root["meta"] is JObject meta && meta["contentHash"] is { Type: JTokenType.String } hash ? hash.Value<string>()! : string.Empty,
        };
        // "groups" and "turrets" must be present, while "specialObjects" may be missing. A failure
        // in any step throws, so the caller never receives a half-filled record.
        level.LayerData = ParseLayers(Required(root, "groups"));
        ParseSpecialObjects(root["specialObjects"], level);
        ParseQueue(RequiredObject(root, "turrets"), level);
        return level;
    }

    // ---- layers ----

    private static LayerData[] ParseLayers(JToken groups)
    {
        var array = AsArray(groups);
        // The list is borrowed from a pool until the method ends, so the result is copied out with
        // ToArray and the record never holds the list itself.
        using var _ = ListPool<LayerData>.Get(out var layers);
        var cells = 0L;
        foreach (var item in array)
        {
            var layer = AsObject(item);
            // The running total spans all groups and is checked before this group's cells are
            // converted, so an oversized level stops early. With a limit of 100, groups of 60 and
            // 40 cells pass, and one cell more fails. A "voxels" value that is not an array adds
            // nothing here and fails in ReadCells below.
            if (layer["voxels"] is JArray voxels && (cells += voxels.Count) > LevelValidator.MaxCells)
            {
                throw Fail(voxels, $"The groups list more than {LevelValidator.MaxCells} cells.");
            }

            layers.Add(new LayerData
            {
                depth = RequiredInt(layer, "layerIndex"),
                colorType = ReadColor(layer["color"], ColorType.None),
                VoxelPositions = ReadCells(Required(layer, "voxels")),
            });
        }

        return layers.ToArray();
    }

    // ---- special objects ----

    /// <summary>The "type" of each kind of special object this reader builds; any other is skipped.</summary>
    internal static readonly string[] SpecialObjectTypes =
        ["LargeCube", "DoubleLargeCube", "IceWrapper", "GiftWrapper", "Playpen", "ShrinkingCover", "Bomb", "ColorBox", "Shield", "Piggy", "HiddenChest"];

    /// <summary>
    /// Sorts the mixed list into one array per kind. A token that is missing or not an array counts
    /// as an empty list. Order is kept within a kind but not between kinds.
    /// </summary>
    private static void ParseSpecialObjects(JToken? token, SoLevelData level)
    {
        using var a = ListPool<LargeVoxelData>.Get(out var large);
        using var b = ListPool<DoubleLargeVoxelData>.Get(out var doubleLarge);
        using var c = ListPool<IceWrapperData>.Get(out var ice);
        using var d = ListPool<GiftWrapperData>.Get(out var gift);
        using var e = ListPool<PlaypenData>.Get(out var playpens);
        using var f = ListPool<ShrinkingCoverData>.Get(out var covers);
        using var g = ListPool<BombData>.Get(out var bombs);
        using var h = ListPool<ColorBoxData>.Get(out var boxes);
        using var i = ListPool<ShieldData>.Get(out var shields);
        using var j = ListPool<FlyingPiggyData>.Get(out var piggies);
        using var k = ListPool<HiddenChestData>.Get(out var chests);
        if (token is JArray array)
        {
            // The limit counts entries of the list, including those whose type is skipped later,
            // and applies before any entry is built.
            if (array.Count > LevelValidator.MaxSpecialObjects) throw Fail(array, $"{array.Count} special objects; at most {LevelValidator.MaxSpecialObjects} fit.");
            foreach (var item in array)
            {
                var obj = AsObject(item);
                // A type that is missing or not a text becomes null and matches no case, so the
                // entry is passed over without a warning. An entry that is not an object has
                // already failed the parse.
                var type = obj["type"] is { Type: JTokenType.String } t ? t.Value<string>() : null;
                // Names are matched exactly, case included. A new kind needs a case here, a name
                // in SpecialObjectTypes and a matching block in LevelJsonWriter.
                switch (type)
                {
                    case "LargeCube":
                        large.Add(ParseLargeGroup(obj));
                        break;
                    case "DoubleLargeCube":
                        // Each group is a complete large cube with its own bounds, hp and voxels,
                        // in addition to the bounds given for the pair.
                        doubleLarge.Add(new DoubleLargeVoxelData
                        {
                            Bounds = ReadBounds(obj),
                            group1 = ParseLargeGroup(RequiredObject(obj, "group1")),
                            group2 = ParseLargeGroup(RequiredObject(obj, "group2")),
                        });
                        break;
                    case "IceWrapper":
                        ice.Add(new IceWrapperData { Bounds = ReadBounds(obj), hp = RequiredInt(obj, "hp"), hpTexts = ReadHpTexts(obj), InnerVoxelPositions = ReadVoxels(obj) });
                        break;
                    case "GiftWrapper":
                        // The format has no "hp" for a gift wrapper, so none is demanded here.
                        gift.Add(new GiftWrapperData { Bounds = ReadBounds(obj), hpTexts = ReadHpTexts(obj), InnerVoxelPositions = ReadVoxels(obj) });
                        break;
                    case "Playpen":
                        playpens.Add(new PlaypenData
                        {
                            Bounds = ReadBounds(obj),
                            screwColors = ReadScrewColors(Required(obj, "colors")),
                            hp = RequiredInt(obj, "hp"),
                            hpTexts = ReadHpTexts(obj),
                            InnerVoxelPositions = ReadVoxels(obj),
                        });
                        break;
                    case "ShrinkingCover":
                        // "position" is separate from the "center" inside the bounds, and both are
                        // required.
                        covers.Add(new ShrinkingCoverData
                        {
                            Bounds = ReadBounds(obj),
                            position = ReadVector(Required(obj, "position")),
                            colorType = ReadColor(obj["color"], ColorType.White),
                            hp = RequiredInt(obj, "hp"),
                            hpTexts = ReadHpTexts(obj),
                            InnerVoxelPositions = ReadVoxels(obj),
                        });
                        break;
                    case "Bomb":
                        // A bomb has hp but no "hpTexts" in the format.
                        bombs.Add(new BombData { Bounds = ReadBounds(obj), colorType = ReadColor(obj["color"], ColorType.White), hp = RequiredInt(obj, "hp"), InnerVoxelPositions = ReadVoxels(obj) });
                        break;
                    case "ColorBox":
                        boxes.Add(new ColorBoxData
                        {
                            Bounds = ReadBounds(obj), colorType = ReadColor(obj["color"], ColorType.White), hp = RequiredInt(obj, "hp"), hpTexts = ReadHpTexts(obj), InnerVoxelPositions = ReadVoxels(obj),
                        });
                        break;
                    case "Shield":
                        shields.Add(new ShieldData { Bounds = ReadBounds(obj), hp = RequiredInt(obj, "hp"), hpTexts = ReadHpTexts(obj), InnerVoxelPositions = ReadVoxels(obj) });
                        break;
                    case "Piggy":
                        // One entry can add several records, so the helper is given the list to
                        // fill.
                        ParsePiggies(obj, piggies);
                        break;
                    case "HiddenChest":
                        chests.Add(new HiddenChestData
                        {
                            Bounds = ReadBounds(obj), colorType = ReadColor(obj["color"], ColorType.White), hp = RequiredInt(obj, "hp"), hpTexts = ReadHpTexts(obj), InnerVoxelPositions = ReadVoxels(obj),
                        });
                        break;
                }
            }
        }

        // Each array is set even when no entry of its kind was found. The record then holds empty
        // arrays and no nulls, which lets LevelJsonWriter loop over them without checks.
        level.LargeVoxelData = large.ToArray();
        level.DoubleLargeVoxelData = doubleLarge.ToArray();
        level.IceWrapperData = ice.ToArray();
        level.GiftWrapperData = gift.ToArray();
        level.PlaypenData = playpens.ToArray();
        level.ShrinkingCoverData = covers.ToArray();
        level.BombData = bombs.ToArray();
        level.ColorBoxData = boxes.ToArray();
        level.ShieldData = shields.ToArray();
        level.FlyingPiggyData = piggies.ToArray();
        level.HiddenChestData = chests.ToArray();
    }

    /// <summary>
    /// Serves a lone large cube and both halves of a double one. Bounds, hp and voxels are
    /// required; a missing or unknown colour name gives White.
    /// </summary>
    private static LargeVoxelData ParseLargeGroup(JObject obj) => new()
    {
        Bounds = ReadBounds(obj),
        hp = RequiredInt(obj, "hp"),
        colorType = ReadColor(obj["color"], ColorType.White),
        hpTexts = ReadHpTexts(obj),
        InnerVoxelPositions = ReadVoxels(obj),
    };

    /// <summary>
    /// Expands one entry into "count" records. A count that is missing, not a whole number, zero or
    /// negative adds nothing, and "hps" is then not even looked at.
    /// </summary>
    private static void ParsePiggies(JObject obj, List<FlyingPiggyData> piggies)
    {
        var count = obj["count"] is { Type: JTokenType.Integer } c ? ToInt(c) : 0;
        if (count <= 0) return;
        var hps = AsArray(Required(obj, "hps"));
        // Too few values fail the parse, while surplus ones are ignored: a count of 2 with hps [5,
        // 7, 9] gives two piggies with hp 5 and 7.
        if (hps.Count < count) throw Fail(hps, $"\"hps\" lists {hps.Count} values for {count} piggies.");
        for (var i = 0; i < count; i++) piggies.Add(new FlyingPiggyData { hp = ToInt(hps[i]) });
    }

    /// <summary>
    /// Keeps one entry per listed colour. An unknown name becomes None and is not left out, so the
    /// positions of the other colours do not shift.
    /// </summary>
    private static ColorType[] ReadScrewColors(JToken token)
    {
        var array = AsArray(token);
        var colors = new ColorType[array.Count];
        for (var i = 0; i < array.Count; i++) colors[i] = ReadColor(array[i], ColorType.None);
        return colors;
    }

    /// <summary>
    /// The center lies directly on the object, but the size is nested inside "boundingBox". Either
    /// one missing fails the parse.
    /// </summary>
    private static Bounds ReadBounds(JObject obj)
    {
        var center = ReadVector(Required(obj, "center"));
        var size = ReadVector(Required(RequiredObject(obj, "boundingBox"), "size"));
        return new Bounds(center, size);
    }

    /// <summary>
    /// The list is optional as a whole, not in part: without an array the result is empty, but each
    /// listed item must have all three vectors.
    /// </summary>
    private static HpTextData[] ReadHpTexts(JObject obj)
    {
        if (obj["hpTexts"] is not JArray array) return Array.Empty<HpTextData>();
        var texts = new HpTextData[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            var item = AsObject(array[i]);
            texts[i] = new HpTextData
            {
                position = ReadVector(Required(item, "position")),
                direction = ReadVector(Required(item, "direction")),
                up = ReadVector(Required(item, "up")),
            };
        }

        return texts;
    }

    /// <summary>
    /// "voxels" is required, though it may be an empty array.
    /// </summary>
    private static Vector3Int[] ReadVoxels(JObject obj) => ReadCells(Required(obj, "voxels"));

    // ---- queue ----

    private static void ParseQueue(JObject turrets, SoLevelData level)
    {
        var columns = AsArray(Required(turrets, "columns"));
        // Counted before anything is built: a record of a million columns is refused at once, not after it is made.
        if (columns.Count > LevelValidator.MaxColumns) throw Fail(columns, $"The queue has {columns.Count} columns; at most {LevelValidator.MaxColumns} fit.");
        // Both lookups are keyed by uid and filled together, so a uid found in one is also in the
        // other. LinkChain relies on that. If a uid occurs twice, the later placeable takes the
        // entry, while both stay in the queue.
        using var a = DictionaryPool<int, BlasterData>.Get(out var placeables);
        using var b = DictionaryPool<int, int>.Get(out var scopes);

        // The solution needs only the number of columns, so it can be read before the placeables
        // exist.
        level.SolutionColumns = ParseSolution(turrets["solution"], columns.Count);

        var queue = new BlasterData[columns.Count][];
        for (var c = 0; c < columns.Count; c++)
        {
            var column = AsArray(columns[c]);
            if (column.Count > LevelValidator.MaxRowsPerColumn) throw Fail(column, $"Column {c} holds {column.Count} placeables; at most {LevelValidator.MaxRowsPerColumn} fit.");
            var parsed = new BlasterData[column.Count];
            for (var r = 0; r < column.Count; r++)
            {
                var placeable = ParsePlaceable(AsObject(column[r]));
                parsed[r] = placeable;
                placeables[placeable.id] = placeable;
                scopes[placeable.id] = OuterScope;
                // Direct children are registered under their generator's uid, so that chains can
                // name them and LinkChain can tell them from placeables in the columns.
                if (placeable is { Type: BlasterType.Generator, InnerBlasters: { } inner })
                {
                    foreach (var child in inner)
                    {
                        placeables[child.id] = child;
                        scopes[child.id] = placeable.id;
                    }
                }
            }

            queue[c] = parsed;
        }

        level.BlasterData = queue;
        // Linking waits until all columns are read, since a chain may name placeables in a later
        // column.
        if (turrets["connectionChains"] is JArray chains)
        {
            foreach (var chain in chains) LinkChain(AsArray(chain), placeables, scopes);
        }
    }

    /// <summary>
    /// Each step is the index of a column, from 0 up to but not including columnCount. One bad step
    /// drops the whole list: with 3 columns, [0, 2, 3] gives an empty array, because step 2 targets
    /// column 3. A missing solution is empty too, but logs nothing.
    /// </summary>
    private static int[] ParseSolution(JToken? token, int columnCount)
    {
        if (token is not JArray array) return Array.Empty<int>();
        var steps = new int[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            // Anything other than a 64-bit whole number becomes long.MinValue, so that wrong types
            // fall into the same range check as negative numbers.
            var step = array[i] is JValue { Type: JTokenType.Integer, Value: long value } ? value : long.MinValue;
            if (step < 0 || step >= columnCount)
            {
                Log.Warning(string.Format(
                    CultureInfo.InvariantCulture,
                    "Level solution dropped: step {0} targets column {1}, outside the {2}-column queue.",
                    i,
                    array[i].ToString(Formatting.None),
                    columnCount));
                return Array.Empty<int>();
            }

            // The cast cannot lose anything, because the step is below columnCount, which is an
            // int.
            steps[i] = (int)step;
        }

        return steps;
    }

    /// <summary>
    /// Reads one placeable, and a generator's children by calling itself. "uid" and "count" are
    /// required. Without "props", the fields set below keep the values of a new BlasterData.
    /// </summary>
    private static BlasterData ParsePlaceable(JObject obj)
    {
        var data = new BlasterData
        {
            id = RequiredInt(obj, "uid"),
            color = ReadColor(obj["color"], ColorType.None),
            bulletCount = RequiredInt(obj, "count"),
        };
        if (obj["props"] is JObject props)
        {
            // When no flag is set, FirstOrDefault returns an empty tuple whose Name is null, and
            // that null is what selects Normal. With both "key" and "lock" set, the table order
            // gives Key.
            data.Type = KindProperties.FirstOrDefault(kind => True(props, kind.Name)) is { Name: not null } found ? found.Type : BlasterType.Normal;
            data.isHidden = True(props, "hidden");
            data.iceHp = OptionalInt(props, "iceHp");
            data.secondaryColor = ReadColor(props["doubleColor"], ColorType.None);
            data.isPilot = True(props, "pilotBlaster");
            data.isChained = True(props, "chained");
            data.hasTrap = True(props, "hasTrap");
            data.isTrapOpen = True(props, "isTrapOpen");
            data.hasColorBarrel = True(props, "hasColorBarrel");
            data.colorBarrelHp = OptionalInt(props, "colorBarrelHp");
            data.colorBarrelColor = ReadColor(props["colorBarrelColor"], ColorType.None);
        }

        // "children" is read only for a generator, so the type must be settled first; on other
        // kinds it is ignored.
        if (data.Type == BlasterType.Generator && obj["children"] is JArray children)
        {
            data.InnerBlasters = new List<BlasterData>(children.Count);
            foreach (var child in children) data.InnerBlasters.Add(ParsePlaceable(AsObject(child)));
        }

        return data;
    }

    /// <summary>
    /// Links the neighbours in a chain both ways. All checks run before the first link is added, so
    /// a dropped chain leaves no partial links behind.
    /// </summary>
    private static void LinkChain(JArray chain, Dictionary<int, BlasterData> placeables, Dictionary<int, int> scopes)
    {
        // Fewer than two members make no pair, so there is nothing to link and nothing to warn
        // about.
        if (chain.Count < 2) return;
        var uids = new int[chain.Count];
        for (var i = 0; i < chain.Count; i++)
        {
            // A uid of the wrong type or beyond 32 bits cannot match any placeable, so it is
            // reported like an unknown uid and does not fail the parse.
            if (chain[i] is not JValue { Type: JTokenType.Integer, Value: long raw } || raw is < int.MinValue or > int.MaxValue)
            {
                Log.Warning($"Connection chain dropped: uid {chain[i].ToString(Formatting.None)} not found in blaster data.");
                return;
            }

            uids[i] = (int)raw;
        }

        var firstScope = OuterScope;
        // The first member sets the scope and the rest must match it. A chain may join two
        // placeables in the columns or two children of one generator, but not a child with a
        // placeable outside its generator.
        for (var i = 0; i < uids.Length; i++)
        {
            if (!scopes.TryGetValue(uids[i], out var scope))
            {
                Log.Warning(Invariant("Connection chain dropped: uid {0} not found in blaster data.", uids[i]));
                return;
            }

            if (i == 0) firstScope = scope;
            else if (scope != firstScope)
            {
                Log.Warning(Invariant("Connection chain dropped: uid {0} (scope {1}) linked to uid {2} (scope {3}).", uids[0], ScopeText(firstScope), uids[i], ScopeText(scope)));
                return;
            }
        }

        // One chained member is enough to make the whole chain go into ChainedBlasters instead of
        // ConnectedBlasters.
        var chainKind = false;
        foreach (var uid in uids)
        {
            var member = placeables[uid];
            if (member.isPilot)
            {
                Log.Warning(Invariant("Connection chain dropped: uid {0} is a pilot blaster and cannot be part of a chain.", uid));
                return;
            }

            chainKind |= member.isChained;
        }

        // Only adjacent members are joined: [4, 7, 9] links 4 with 7 and 7 with 9, but not 4 with
        // 9.
        for (var i = 0; i + 1 < uids.Length; i++)
        {
            var left = placeables[uids[i]];
            var right = placeables[uids[i + 1]];
            if (chainKind)
            {
                left.ChainedBlasters.Add(right);
                right.ChainedBlasters.Add(left);
            }
            else
            {
                left.ConnectedBlasters.Add(right);
                right.ConnectedBlasters.Add(left);
            }
        }
    }

    /// <summary>
    /// Used only in the scope warning, where it gives "outer", or for example "inner of 12" for a
    /// child of generator 12.
    /// </summary>
    private static string ScopeText(int scope) => scope == OuterScope ? "outer" : Invariant("inner of {0}", scope);

    // ---- values ----

    /// <summary>
    /// A colour: a name matched without regard to case, or a decimal number (as a number or a text). A missing or
    /// unknown name gives the default; a number that names no colour fails the parse, so corrupt data never
    /// becomes a colour of its own. (The level check, <see cref="LevelRecordCheck"/>, names the unknown ones.)
    /// </summary>
    internal static ColorType ReadColor(JToken? token, ColorType defaultValue) => TryReadColor(token, out var color) ? color : defaultValue;

    /// <summary>The colour the value names; false (for the default) when it is missing or names no colour by name.</summary>
    internal static bool TryReadColor(JToken? token, out ColorType color)
    {
        color = ColorType.None;
        switch (token)
        {
            case { Type: JTokenType.Integer }:
                // The number goes through its text form so that 64-bit and longer values meet the
                // same check as a number written as text. One too large for an int fails there and
                // is never cut down to a valid colour.
                color = DefinedColor(token, ((JValue)token).Value is { } raw ? Convert.ToString(raw, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty);
                return true;
            case { Type: JTokenType.String }:
                var text = token.Value<string>()!;
                // Tested before the names, so "3" is taken as a number, and one that names no
                // colour throws instead of returning false.
                if (IsWholeNumber(text))
                {
                    color = DefinedColor(token, text);
                    return true;
                }

                // Names are compared one by one because Enum.TryParse would also accept numbers
                // and comma-separated lists of names.
                foreach (var name in Enum.GetNames<ColorType>())
                {
                    if (!string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) continue;
                    color = Enum.Parse<ColorType>(name);
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>An optional minus sign and at least one digit: a colour number. Anything else ("-", "1-2") is read as a name.</summary>
    private static bool IsWholeNumber(string text)
    {
        // Only the digits 0 to 9 count, so "+3" and " 3" are treated as names.
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.IsEmpty) return false;
        foreach (var ch in digits)
        {
            if (ch is < '0' or > '9') return false;
        }

        return true;
    }

    /// <summary>
    /// Accepts a number only if it fits an int and ColorType defines it; otherwise the parse fails
    /// at the token's path.
    /// </summary>
    private static ColorType DefinedColor(JToken token, string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && Enum.IsDefined((ColorType)value))
        {
            return (ColorType)value;
        }

        throw Fail(token, $"The colour {text} is not a known colour.");
    }

    /// <summary>
    /// Takes the first three numbers as X, Y and Z. Fewer than three fail, and further ones are
    /// ignored.
    /// </summary>
    internal static Vector3 ReadVector(JToken token)
    {
        var array = AsArray(token);
        if (array.Count < 3) throw Fail(token, "A vector needs three numbers.");
        return new Vector3(ToFloat(array[0]), ToFloat(array[1]), ToFloat(array[2]));
    }

    /// <summary>
    /// Converts a list of [x, y, z] cells in order. Unlike ReadVector it takes whole numbers only,
    /// so 2.0 is refused because it loads as a Float token.
    /// </summary>
    internal static Vector3Int[] ReadCells(JToken token)
    {
        var array = AsArray(token);
        var cells = new Vector3Int[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            var cell = AsArray(array[i]);
            if (cell.Count < 3) throw Fail(cell, "A cell needs three whole numbers.");
            cells[i] = new Vector3Int(ToInt(cell[0]), ToInt(cell[1]), ToInt(cell[2]));
        }

        return cells;
    }

    /// <summary>
    /// Only a JSON true counts. A missing flag, the text "true" or the number 1 all read as false.
    /// </summary>
    private static bool True(JObject props, string name) => props[name] is { Type: JTokenType.Boolean } value && value.Value<bool>();

    /// <summary>
    /// A missing value or one of another type gives 0, but a whole number beyond 32 bits still
    /// fails the parse.
    /// </summary>
    private static int OptionalInt(JObject obj, string name) => obj[name] is { Type: JTokenType.Integer } value ? ToInt(value) : 0;

    private static int RequiredInt(JObject obj, string name) => ToInt(Required(obj, name));

    /// <summary>
    /// An explicit JSON null counts as missing. The error gives the path of the surrounding object,
    /// since there may be no token for the value itself.
    /// </summary>
    private static JToken Required(JObject obj, string name) =>
        obj[name] is { Type: not JTokenType.Null } token ? token : throw Fail(obj, $"The required value \"{name}\" is missing.");

    private static JObject RequiredObject(JObject obj, string name) => AsObject(Required(obj, name));

    private static JArray AsArray(JToken token) => token as JArray ?? throw Fail(token, $"Expected an array, found {token.Type}.");

    private static JObject AsObject(JToken token) => token as JObject ?? throw Fail(token, $"Expected an object, found {token.Type}.");

    private static int ToInt(JToken token)
    {
        if (token.Type != JTokenType.Integer) throw Fail(token, $"Expected a whole number, found {token.ToString(Formatting.None)}.");
        // Newtonsoft holds longer whole numbers as BigInteger, which fails the long test and ends
        // in the range error below. 2147483647 passes and 2147483648 does not.
        if (((JValue)token).Value is long value && value is >= int.MinValue and <= int.MaxValue) return (int)value;
        throw Fail(token, $"{token.ToString(Formatting.None)} is outside the 32-bit range.");
    }

    /// <summary>
    /// A number as a float; a whole number too long for 64 bits is read as the float nearest to it, as its exponent
    /// form would be. NaN, an infinity and a number beyond the float's range are refused: no position, angle or
    /// scale of a board can be one.
    /// </summary>
    internal static float ToFloat(JToken token)
    {
        if (token is not JValue { Type: JTokenType.Integer or JTokenType.Float, Value: { } value }) throw Fail(token, $"Expected a number, found {token.ToString(Formatting.None)}.");
        // Convert.ToSingle cannot take a BigInteger, so that case needs its own cast. A double
        // such as 1E+39 turns into infinity here and is refused on the next line.
        var number = value is BigInteger big ? (float)big : Convert.ToSingle(value, CultureInfo.InvariantCulture);
        return float.IsFinite(number) ? number : throw Fail(token, $"{Convert.ToString(value, CultureInfo.InvariantCulture)} is not a finite number.");
    }

    /// <summary>A parse failure that says where in the document it lies.</summary>
    internal static JsonSerializationException Fail(JToken token, string message)
    {
        // The root token has an empty path, so it gets a readable name. Other tokens give paths
        // such as "groups[2].voxels".
        var path = string.IsNullOrEmpty(token.Path) ? "the root" : token.Path;
        return new JsonSerializationException($"{message} (at {path})");
    }

    private static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
