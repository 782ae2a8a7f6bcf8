/*
 * Holds one JSON level text that the parser tests use in two ways: parsed as it stands, to check
 * the record it yields, and loaded as a JObject with one value replaced or removed, to check
 * defaults, warnings and rejections. Those edits reach entries by path, such as
 * specialObjects[9].hps for the Piggy, and the checks expect exact uids and column sizes, so
 * reordering or adding entries breaks them. The unedited text has to parse without a warning.
 */
namespace VoxelVolley.Game.Tests.Level;

/// <summary>A JSON level with every section of the format, and the small queue its warnings are tried on.</summary>
public static class LevelJsonFixtures
{
    /// <summary>
    /// Some entries are irregular yet accepted silently: the third group has no colour, the
    /// GiftWrapper's hpTexts is a number, "nope" is no colour, "Unicorn" is no known type, and the
    /// chain [3] names an absent uid but has no neighbour to link. The columns hold 2, 2 and 4
    /// blasters; uids 12 and 13 are children of 11 and so form a scope of their own. The chain 4,
    /// 7, 9 crosses columns, while 14 and 15 test the "chained" kind of link.
    /// </summary>
    public const string Full = """
        {
          "meta": { "contentHash": "abc123" },
          "groups": [
            { "layerIndex": 0, "color": "red", "voxels": [[0, 0, 0], [1, 0, 0]] },
            { "layerIndex": 1, "color": 3, "voxels": [[0, 1, 0]] },
            { "layerIndex": 0, "voxels": [[5, 5, 5]] }
          ],
          "specialObjects": [
            { "type": "LargeCube", "center": [1, 1, 1], "boundingBox": { "size": [2, 2, 2] }, "hp": 4, "color": "Green",
              "hpTexts": [{ "position": [1, 2, 1], "direction": [0, 1, 0], "up": [0, 0, 1] }], "voxels": [[1, 1, 1], [2, 1, 1]] },
            { "type": "DoubleLargeCube", "center": [0, 3, 0], "boundingBox": { "size": [4, 2, 2] },
              "group1": { "center": [-1, 3, 0], "boundingBox": { "size": [2, 2, 2] }, "hp": 2, "color": "Blue", "voxels": [[-1, 3, 0]] },
              "group2": { "center": [1, 3, 0], "boundingBox": { "size": [2, 2, 2] }, "hp": 3, "voxels": [[1, 3, 0]] } },
            { "type": "IceWrapper", "center": [0, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hp": 2, "voxels": [[0, 0, 0]] },
            { "type": "GiftWrapper", "center": [1, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hpTexts": 5, "voxels": [[1, 0, 0]] },
            { "type": "Playpen", "center": [0, 6, 0], "boundingBox": { "size": [3, 1, 3] }, "colors": ["Yellow", "nope"], "hp": 2, "voxels": [] },
            { "type": "ShrinkingCover", "center": [0, 0, 2], "boundingBox": { "size": [2, 2, 1] }, "position": [0.5, 0.5, 2.5], "hp": 3, "voxels": [] },
            { "type": "Bomb", "center": [3, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hp": 1, "color": "Orange", "voxels": [[3, 0, 0]] },
            { "type": "ColorBox", "center": [4, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hp": 2, "color": "Pink", "voxels": [] },
            { "type": "Shield", "center": [5, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hp": 3, "voxels": [] },
            { "type": "Piggy", "count": 2, "hps": [5, 7] },
            { "type": "HiddenChest", "center": [6, 0, 0], "boundingBox": { "size": [1, 1, 1] }, "hp": 2, "voxels": [] },
            { "type": "Unicorn", "hp": 1 }
          ],
          "turrets": {
            "columns": [
              [ { "uid": 4, "color": "Red", "count": 1 }, { "uid": 7, "color": "Blue", "count": 1, "props": { "key": true, "lock": true } } ],
              [ { "uid": 9, "color": "Red", "count": 2 }, { "uid": 10, "count": 0, "props": { "machete": true } } ],
              [ { "uid": 11, "color": "Red", "count": 3, "props": { "generatorBlaster": true },
                  "children": [ { "uid": 12, "color": "Yellow", "count": 2 }, { "uid": 13, "color": "Yellow", "count": 2 } ] },
                { "uid": 14, "color": "Purple", "count": 3, "props": { "chained": true, "hidden": true, "iceHp": 2, "doubleColor": "Pink",
                  "hasTrap": true, "isTrapOpen": true, "hasColorBarrel": true, "colorBarrelHp": 3, "colorBarrelColor": "Orange" } },
                { "uid": 15, "color": "Purple", "count": 1 },
                { "uid": 16, "color": "Red", "count": 1, "props": { "pilotBlaster": true } } ]
            ],
            "solution": [0, 2, 1],
            "connectionChains": [[4, 7, 9], [14, 15], [12, 13], [3]]
          }
        }
        """;
}
