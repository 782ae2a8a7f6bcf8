using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The hidden chest: a wooden treasure chest with gold bands and a heap of coins inside, one model for each
/// width it comes in (5, 6, 8 and 10 cells), a coloured padlock on its front carrying its number. Opening, the
/// padlock pops off, the lid swings back and gold sparkles rise.
/// </summary>
public static class HiddenChestArt
{
    public const string TemplateName = "HiddenChest";

    /// <summary>The opening's length.</summary>
    public const float OpenDuration = 1.1f;

    private static readonly Color Wood = Color.FromBytes(168, 102, 56);
    private static readonly Color DarkWood = Color.FromBytes(120, 70, 38);
    private static readonly Color Gold = PaletteArt.ColorOf(ColorType.Golden);

    /// <summary>The cells a chest of a width fills: width, height and depth.</summary>
    public static Vector3Int Dimensions(HiddenChestSize size) => size switch
    {
        HiddenChestSize.x5 => new Vector3Int(5, 3, 3),
        HiddenChestSize.x6 => new Vector3Int(6, 4, 4),
        HiddenChestSize.x8 => new Vector3Int(8, 5, 4),
        _ => new Vector3Int(10, 6, 5),
    };

    /// <summary>The cells of the front row the padlock covers, in the chest's own space (x, y across).</summary>
    public static Vector2Int LockCells(Vector3Int dimensions) => new(dimensions.X % 2 == 1 ? 3 : 2, dimensions.Y % 2 == 1 ? 1 : 2);

    public static Prefab Template() => new(TemplateName, static () =>
    {
        var root = new GameObject(TemplateName) { Layer = Layers.Board };
        var chest = root.AddComponent<HiddenChestController>();
        chest.hiddenChestSpawnRoot = ArtNodes.Node("Chest", root.Transform).Transform;
        foreach (var size in Enum.GetValues<HiddenChestSize>()) chest.chestModels.Add(new HiddenChestModel(size, Model(size)));
        return root;
    });

    /// <summary>The chest of one width, centred on its box with its front (and padlock) towards its local -z.</summary>
    public static Prefab Model(HiddenChestSize size) => new(TemplateName + " " + size, () =>
    {
        var d = Dimensions(size);
        var (w, h, depth) = (d.X, d.Y, d.Z);
        var model = new GameObject(TemplateName + " " + size) { Layer = Layers.Board };
        var wood = PaletteArt.Block("Chest Wood", Wood);
        wood.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 0.9f, 0.8f, 0.2f));
        var darkWood = PaletteArt.Block("Chest Wood Dark", DarkWood);
        var gold = PaletteArt.Block("Chest Gold", Gold);
        gold.SetColor(ShaderDefaults.SpecularColorProperty, new Color(1f, 0.95f, 0.7f, 0.8f));

        var baseHeight = h * 0.62f;
        var lidHeight = h - baseHeight;
        var baseY = (-h * 0.5f) + (baseHeight * 0.5f);
        ArtNodes.Model("Base", model.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(w, baseHeight, depth) * 0.98f, 0.18f, 3), wood, new Vector3(0f, baseY, 0f));
        ArtNodes.Model("Inside", model.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(w - 0.5f, 0.1f, depth - 0.5f), 0.04f, 1), darkWood, new Vector3(0f, baseY + (baseHeight * 0.5f) - 0.02f, 0f));
        ArtNodes.Model("Coins", model.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(w - 0.9f, 0.35f, depth - 0.9f), 0.17f, 3), gold, new Vector3(0f, baseY + (baseHeight * 0.5f), 0f));
        foreach (var x in new[] { -w * 0.3f, w * 0.3f })
        {
            ArtNodes.Model("Band", model.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(0.35f, baseHeight + 0.04f, depth + 0.06f), 0.06f, 2), gold, new Vector3(x, baseY, 0f));
        }

        // The lid hangs from a hinge on the top back edge, so opening turns it back over the chest.
        var hinge = ArtNodes.Node("Hinge", model.Transform, new Vector3(0f, (h * 0.5f) - lidHeight, depth * 0.5f));
        ArtNodes.Model("Lid", hinge.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(w, lidHeight, depth) * 0.98f, 0.3f, 3), wood, new Vector3(0f, lidHeight * 0.5f, -depth * 0.5f));
        foreach (var x in new[] { -w * 0.3f, w * 0.3f })
        {
            ArtNodes.Model("Lid Band", hinge.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(0.35f, lidHeight + 0.04f, depth + 0.06f), 0.1f, 2), gold, new Vector3(x, lidHeight * 0.5f, -depth * 0.5f));
        }

        var cells = LockCells(d);
        var lockNode = ArtNodes.Node("Lock", model.Transform, new Vector3(0f, 0f, (-depth * 0.5f) - 0.12f));
        var chestLock = lockNode.AddComponent<HiddenChestLockController>();
        var lockSize = new Vector3(MathF.Min(cells.X, 2.2f), MathF.Max(cells.Y, 1.3f), 0.3f);
        chestLock.lockRenderer = ArtNodes.Model("Padlock", lockNode.Transform, RoundedBoxMeshGenerator.Generate(lockSize, 0.14f, 3), gold);
        ArtNodes.Model("Shackle", lockNode.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(lockSize.X * 0.55f, 0.5f, 0.12f), 0.05f, 2), gold, new Vector3(0f, (lockSize.Y * 0.5f) + 0.15f, 0.05f));
        chestLock.hpText = BoardLabelArt.Number(lockNode.Transform, "Lock Health");
        var label = chestLock.hpText.Canvas!.Transform;
        label.LocalPosition = new Vector3(0f, 0f, -0.17f);
        label.LocalScale *= MathF.Min(lockSize.X, lockSize.Y);
        label.GameObject.AddComponent<FacingLabel>();
        var bounds = ArtNodes.Model("Lock Cells", model.Transform, RoundedBoxMeshGenerator.Generate(new Vector3(cells.X, cells.Y, 1f), 0f, 1), wood, new Vector3(0f, 0f, (-depth * 0.5f) + 0.5f));
        bounds.Enabled = false;
        chestLock.gridCellBounds = bounds;

        var sparkle = BoardEffectArt.Burst("Sparkle", model.Transform, Color.White, Gold, 40, 3f, 0.16f, 0.9f);
        sparkle.Transform.LocalPosition = new Vector3(0f, baseY + (baseHeight * 0.5f), 0f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = OpenController(hinge.Transform, lockNode.Transform, sparkle);
        return model;
    });

    /// <summary>Closed at rest; the opening pops the padlock away, swings the lid back and lets the sparkles rise.</summary>
    private static AnimatorController OpenController(Transform hinge, Transform padlock, ParticleSystem sparkle)
    {
        var controller = new AnimatorController("Hidden Chest");
        var closed = controller.AddState("Closed", 0f);
        closed.Pose = (_, _, _) =>
        {
            hinge.LocalRotation = Quaternion.Identity;
            padlock.LocalScale = Vector3.One;
        };
        var open = controller.AddState(HiddenChestController.OpenStateName, OpenDuration);
        open.Pose = (_, t, _) =>
        {
            var pop = Math.Clamp(t / 0.25f, 0f, 1f);
            padlock.LocalScale = new Vector3(MathF.Max(0f, 1f + (0.4f * MathF.Sin(pop * MathF.PI)) - pop));
            var swing = EaseFunctions.Evaluate(Ease.OutBack, Math.Clamp((t - 0.15f) / 0.6f, 0f, 1f));
            hinge.LocalRotation = Quat.Euler(110f * swing, 0f, 0f);
        };
        open.AddEvent(OpenDuration * 0.35f, _ => sparkle.Play());
        return controller;
    }
}
