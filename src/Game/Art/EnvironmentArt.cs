using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The world around the board: the dark and the light theme's backdrops (soft vertical gradients with a gentle
/// glow behind the board), the key light and the ambient light that keep every face at least about 55 % of its
/// colour, and the four difficulty looks: a colour for each (calm blue, hot coral, violet, deep crimson) that
/// tints the band behind the boosters and the settings button, and the pictures the screens take from it.
/// </summary>
public static class EnvironmentArt
{
    public static readonly Color DarkTop = Color.FromBytes(61, 70, 128);
    public static readonly Color DarkBottom = Color.FromBytes(32, 38, 77);
    public static readonly Color LightTop = Color.FromBytes(190, 224, 255);
    public static readonly Color LightBottom = Color.FromBytes(141, 189, 242);

    /// <summary>The soft light behind the board on each theme.</summary>
    private static readonly Color DarkGlow = Color.FromBytes(86, 97, 160);
    private static readonly Color LightGlow = Color.FromBytes(228, 243, 255);

    /// <summary>Where the glow sits on the backdrop (0 bottom, 1 top): behind the board.</summary>
    private const float GlowHeight = 0.67f;

    private const int BackdropColumns = 12, BackdropRows = 16;

    /// <summary>The ambient light: with the wrapped key light no face falls below this share of its colour.</summary>
    public static readonly Color Ambient = new(0.58f, 0.58f, 0.62f);

    public static readonly Color KeyLightColor = new(1f, 0.97f, 0.9f);

    public const float KeyLightIntensity = 0.48f;

    /// <summary>The key light falls from the upper left, a little from the front.</summary>
    public static readonly Vector3 KeyLightDirection = Vector3.Normalize(new Vector3(0.55f, -0.7f, 0.45f));

    /// <summary>The middle of a theme's backdrop: what a colour on the board is seen against.</summary>
    public static Color BackdropMiddle(bool isLight) => isLight ? Color.Lerp(LightBottom, LightTop, 0.5f) : Color.Lerp(DarkBottom, DarkTop, 0.5f);

    /// <summary>The key light, from the upper left.</summary>
    public static Light KeyLight()
    {
        var node = new GameObject("Key Light");
        var light = node.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = KeyLightColor;
        light.Intensity = KeyLightIntensity;
        node.Transform.Rotation = Quat.LookRotation(KeyLightDirection);
        return light;
    }

    /// <summary>A theme's backdrop, far behind the board and filling the camera's view (with room for wider windows).</summary>
    public static GameObject Backdrop(Camera camera, bool isLight)
    {
        var node = new GameObject(isLight ? "Light Backdrop" : "Dark Backdrop") { Layer = Layers.Default };
        node.Transform.SetParent(camera.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(0f, 0f, camera.FarClipPlane * 0.8f);
        var half = camera.OrthographicSize * 1.25f;
        node.Transform.LocalScale = new Vector3(half * 1.2f, half, 1f);
        node.AddComponent<BackdropFit>().Camera = camera;
        node.AddComponent<MeshFilter>().SharedMesh = BackdropMesh(isLight ? LightBottom : DarkBottom, isLight ? LightTop : DarkTop, isLight ? LightGlow : DarkGlow);
        var material = new Material(ShaderNames.Unlit, node.Name) { RenderQueue = RenderQueue.Opaque - 1000 };
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    /// <summary>The four difficulty looks, by difficulty value.</summary>
    public static List<EnvironmentData> DefaultLooks() =>
    [
        Look(LevelDifficulty.Normal, Color.FromBytes(77, 163, 255), Color.FromBytes(43, 95, 168), Color.FromBytes(64, 136, 255, 140), Color.FromBytes(232, 242, 255)),
        Look(LevelDifficulty.Hard, Color.FromBytes(255, 90, 110), Color.FromBytes(168, 38, 58), Color.FromBytes(255, 80, 104, 150), Color.FromBytes(255, 230, 234)),
        Look(LevelDifficulty.VeryHard, Color.FromBytes(179, 92, 255), Color.FromBytes(106, 42, 168), Color.FromBytes(160, 84, 255, 160), Color.FromBytes(241, 230, 255)),
        Look(LevelDifficulty.Nightmare, Color.FromBytes(224, 33, 58), Color.FromBytes(90, 10, 24), Color.FromBytes(196, 16, 48, 180), Color.FromBytes(58, 18, 30)),
    ];

    /// <summary>Lets the pictures an entry does not have be painted from its colours when first asked for.</summary>
    public static void PaintMissingSpritesOnRequest(EnvironmentData entry)
    {
        var colors = entry.environmentColors;
        var name = entry.levelDifficulty.ToString();
        entry.environmentSprites.Painter = picture => Painted(name + "/" + picture + "/" + colors.mainColor + "/" + colors.shadowColor, () => PaintPicture(picture, name, colors));
    }

    // Painted pictures never change, so every game in the process shares them; games on other threads may ask at once.
    private static readonly Dictionary<string, Sprite?> PaintedPictures = new(StringComparer.Ordinal);

    private static Sprite? Painted(string key, Func<Sprite?> paint)
    {
        lock (PaintedPictures)
        {
            if (PaintedPictures.TryGetValue(key, out var sprite) && (sprite is null || sprite.Texture.IsAlive())) return sprite;
            sprite = paint();
            PaintedPictures[key] = sprite;
            return sprite;
        }
    }

    private static Sprite? PaintPicture(string picture, string name, EnvironmentColors colors) =>
        picture switch
        {
            nameof(EnvironmentSprites.settings) => SettingsButton(name, colors.mainColor, colors.shadowColor),
            nameof(EnvironmentSprites.preLevelMenuHeader) => Banner("header " + name, 160, 64, 24f, colors.mainColor, colors.shadowColor),
            nameof(EnvironmentSprites.preLevelMenuLabel) => Banner("label " + name, 96, 40, 16f, colors.mainColor, colors.shadowColor),
            nameof(EnvironmentSprites.preLevelButtonLabel) => Banner("button label " + name, 96, 40, 16f, Color.Lerp(colors.mainColor, Color.White, 0.2f), colors.shadowColor),
            nameof(EnvironmentSprites.speedUpButtonBg) => Banner("speed-up " + name, 96, 96, 28f, colors.mainColor, colors.shadowColor),
            nameof(EnvironmentSprites.speedUpTimePanelBg) => Banner("speed-up time " + name, 96, 40, 16f, colors.shadowColor, Color.Lerp(colors.shadowColor, Color.Black, 0.3f)),
            _ => null,
        };

    /// <summary>
    /// The level screen's environment pieces on a canvas under every other: the band behind the boosters along the
    /// bottom and the settings button in the top left corner.
    /// </summary>
    public static (Image BoostersBackground, Image SettingsButton) LevelScreenPieces()
    {
        var canvasRect = RectTransform.Create("Environment Canvas");
        canvasRect.GameObject.AddComponent<Canvas>().SortingOrder = -900;
        var band = RectTransform.Create("Boosters Background", canvasRect);
        band.SetLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, PlayLayoutArt.BoosterBandHeight), Vector2.Zero);
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.Sprite = SpriteLibrary.Current.Get("panel");
        bandImage.Type = ImageType.Sliced;
        bandImage.RaycastTarget = false;

        // The settings button's look sits where the HUD's gear does, in the same column, so that a window of any shape
        // shows one gear, the one that works, and never a second one left in the corner.
        var column = RectTransform.Create("HUD Column", canvasRect);
        column.GameObject.AddComponent<HudColumn>().MaxWidth = MainCanvasArt.HudColumnMaxWidth;
        var button = RectTransform.Create("Settings Button", column);
        button.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), MainCanvasArt.SettingsGearPosition);
        var buttonImage = button.GameObject.AddComponent<Image>();
        buttonImage.RaycastTarget = false;
        return (bandImage, buttonImage);
    }

    // The band is opaque, its tint laid over the dark backdrop's foot: the queue's rows behind the third pass under
    // it out of sight instead of showing through in the band's colour.
    private static EnvironmentData Look(LevelDifficulty difficulty, Color main, Color shadow, Color overlay, Color container) => new()
    {
        levelDifficulty = difficulty,
        environmentColors = new EnvironmentColors { mainColor = main, shadowColor = shadow, overlayColor = Color.Lerp(DarkBottom, overlay, overlay.A) with { A = 1f }, preLevelMenuContainerColor = container },
    };

    /// <summary>A chunky round button in the difficulty's colour, a darker lower lip, and a white gear.</summary>
    private static Sprite SettingsButton(string name, Color main, Color shadow)
    {
        const int size = 96;
        var p = new SpritePainter(size, size);
        var c = p.Center;
        p.Fill(q => SpritePainter.Circle(q, c - new Vector2(0f, 4f), 44f), shadow);
        p.Fill(q => SpritePainter.Circle(q, c + new Vector2(0f, 2f), 42f), p.VerticalGradient(main, Color.Lerp(main, Color.White, 0.25f)));
        var gear = c + new Vector2(0f, 2f);
        p.Fill(q => Gear(q, gear, 25f, 18f, 8), Color.White);
        p.Erase(q => SpritePainter.Circle(q, gear, 8f));
        p.Fill(q => SpritePainter.Circle(q, gear, 8f), Color.Lerp(main, shadow, 0.4f));
        return new Sprite("settings " + name, p.ToTexture("sprite:settings " + name));
    }

    /// <summary>A gear's outline: a disc with <paramref name="teeth"/> square teeth between the two radii.</summary>
    private static float Gear(Vector2 p, Vector2 center, float outer, float inner, int teeth)
    {
        var d = p - center;
        var angle = MathF.Atan2(d.Y, d.X);
        var sector = MathF.Tau / teeth;
        var local = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f);
        var radius = local < sector * 0.25f ? outer : inner;
        return d.Length() - radius;
    }

    /// <summary>A rounded plate with a darker lower lip, nine-sliced so it stretches to any width.</summary>
    internal static Sprite Banner(string name, int width, int height, float radius, Color face, Color lip)
    {
        var p = new SpritePainter(width, height);
        var c = p.Center;
        var half = new Vector2(width * 0.5f - 1f, height * 0.5f - 1f);
        p.Fill(q => SpritePainter.RoundedBox(q, c, half, radius), lip);
        p.Fill(q => SpritePainter.RoundedBox(q, c + new Vector2(0f, 3f), half - new Vector2(0f, 3f), radius - 1f), p.VerticalGradient(face, Color.Lerp(face, Color.White, 0.2f)));
        var border = MathF.Min(radius + 4f, MathF.Floor(MathF.Min(width, height) * 0.5f) - 1f);
        return new Sprite(name, p.ToTexture("sprite:" + name), border: new Vector4(border, border, border, border));
    }

    /// <summary>A grid over the unit square (-1..1): bottom to top colour, lifted towards the glow near the board.</summary>
    private static Mesh BackdropMesh(Color bottom, Color top, Color glow)
    {
        var vertices = new List<Vector3>((BackdropColumns + 1) * (BackdropRows + 1));
        var colors = new List<Color>(vertices.Capacity);
        var triangles = new List<int>(BackdropColumns * BackdropRows * 6);
        for (var row = 0; row <= BackdropRows; row++)
        {
            var v = (float)row / BackdropRows;
            for (var column = 0; column <= BackdropColumns; column++)
            {
                var u = (float)column / BackdropColumns;
                vertices.Add(new Vector3(u * 2f - 1f, v * 2f - 1f, 0f));
                var baseColor = Color.Lerp(bottom, top, SmoothStep(v));
                var dx = (u - 0.5f) * 1.4f;
                var dy = v - GlowHeight;
                var glowAmount = MathF.Exp(-(dx * dx + dy * dy) * 9f);
                colors.Add(Color.Lerp(baseColor, glow, glowAmount * 0.8f));
            }
        }

        for (var row = 0; row < BackdropRows; row++)
        {
            for (var column = 0; column < BackdropColumns; column++)
            {
                var a = row * (BackdropColumns + 1) + column;
                var b = a + 1;
                var c = a + BackdropColumns + 1;
                var d = c + 1;
                // Front faces are clockwise seen from the camera, which looks along +z.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }

        var mesh = new Mesh("Backdrop");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}
