using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Art;

/// <summary>
/// Where play stands in the world, under the board: the dock row on a floor a little below the board's shadow,
/// and the queue's columns in front of it, each row nearer the player and so lower on the portrait screen, rows 0
/// to 2 in view above the booster band, which hides the rows behind them. The board camera looks slightly down,
/// so a row's step toward the camera moves it down the screen by about a third of the step: a step of 1.95 keeps
/// a blaster, barrel tip included, clear of the feet of the one behind it, and the band's top edge falls between
/// the third row's feet and the fourth row's barrel tips.
/// </summary>
public static class PlayLayoutArt
{
    /// <summary>The floor the docks and the queue stand on.</summary>
    public const float FloorY = -1f;

    /// <summary>How far toward the player the dock row stands from the board's middle.</summary>
    public const float DockRowZ = -3.15f;

    public const float DockSpacing = 0.66f;

    /// <summary>The queue's front row, nearer the player than the docks.</summary>
    public const float QueueFrontZ = -5.66f;

    /// <summary>Between columns, and between rows (toward the player).</summary>
    public static readonly Vector2 QueueSpacing = new(0.74f, -1.95f);

    /// <summary>The band behind the booster bar along the bottom of the level screen, in canvas units of the portrait layout.</summary>
    public const float BoosterBandHeight = 250f;

    /// <summary>How high a docked blaster reaches above the dock's floor on the screen, its barrel tip included, in world units.</summary>
    public const float DockedBlasterScreenHeight = 0.6f;

    /// <summary>The room kept free between the board and the header, the docks and the screen's sides, in world units.</summary>
    public const float BoardMargin = 0.08f;

    /// <summary>
    /// The part of the level screen the board has, as offsets from the screen's middle in world units seen through
    /// <paramref name="camera"/> (orthographic): from above the docked blasters to below the HUD's header, and the
    /// half width. The header's depth is in canvas units, which the portrait reference layout (1080 x 1920, always
    /// whole on the screen) scales to the window.
    /// </summary>
    public static (float Bottom, float Top, float HalfWidth) BoardRegion(Camera camera, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var half = camera.OrthographicSize;
        var width = Math.Max(1, screenWidth);
        var height = Math.Max(1, screenHeight);
        var canvasHeight = height / MathF.Min(width / 1080f, height / 1920f);
        var top = half - (2f * half * ObjectiveArt.HeaderDepth / canvasHeight);
        var view = camera.Transform;
        var docks = Vector3.Dot(new Vector3(0f, FloorY, DockRowZ) - view.Position, view.Up);
        return (docks + DockedBlasterScreenHeight + BoardMargin, top - BoardMargin, (half * width / height) - BoardMargin);
    }

    /// <summary>The ghost docks wait in a row above the docks, closer together.</summary>
    public const float GhostRowZ = -2f, GhostSpacing = 0.4f;

    public const int GhostDockCount = 8;

    public static readonly Vector3 UtilityDockStart = new(-1.78f, FloorY, DockRowZ + 1.3f);

    public static readonly Vector3 UtilityDockOffset = new(0f, 0f, 1f);

    /// <summary>
    /// The dock row's nodes: its root, anchor, templates, the ghost and pilot docks and the utility docks' start.
    /// The pilot docks stand under the dock root, which boosters move, so they can hold their place against it.
    /// </summary>
    public static void BuildDockScene(DockManager docks)
    {
        var root = docks.Transform;
        docks.docksRoot ??= ArtNodes.Node("Docks Root", root).Transform;
        docks.blasterDocksPosition ??= ArtNodes.Node("Blaster Docks Position", docks.docksRoot, new Vector3(0f, FloorY, DockRowZ)).Transform;
        docks.blasterDockPrefab ??= DockArt.BlasterDockTemplate();
        docks.utilityDockPrefab ??= DockArt.UtilityDockTemplate();
        docks.utilityDocksStartPosition ??= ArtNodes.Node("Utility Docks Start", root, UtilityDockStart).Transform;
        if (docks.ghostDocks.Length == 0)
        {
            var ghosts = new BlasterGhostDockController[GhostDockCount];
            for (var i = 0; i < ghosts.Length; i++)
            {
                var x = (i - (GhostDockCount - 1) * 0.5f) * GhostSpacing;
                ghosts[i] = DockArt.PlainDock<BlasterGhostDockController>("Ghost dock " + (i + 1), root, new Vector3(x, FloorY, GhostRowZ));
            }

            docks.ghostDocks = ghosts;
        }

        if (docks.PilotBlasterDocks.Length == 0)
        {
            docks.PilotBlasterDocks =
            [
                DockArt.PlainDock<PilotBlasterDockController>("Pilot dock 1", docks.docksRoot, new Vector3(-1.78f, FloorY, GhostRowZ)),
                DockArt.PlainDock<PilotBlasterDockController>("Pilot dock 2", docks.docksRoot, new Vector3(1.78f, FloorY, GhostRowZ)),
            ];
        }
    }

    /// <summary>The queue's nodes and the templates of every kind of placeable.</summary>
    public static void BuildQueueScene(PlaceableManager queue)
    {
        queue.queueRoot ??= ArtNodes.Node("Queue Root", queue.Transform).Transform;
        queue.queueStartPosition ??= ArtNodes.Node("Queue Start", queue.queueRoot, new Vector3(0f, FloorY, QueueFrontZ)).Transform;
        queue.blasterTemplate ??= BlasterArt.Template();
        queue.pilotBlasterTemplate ??= BlasterArt.PilotTemplate();
        queue.generatorTemplate ??= GeneratorArt.Template();
        queue.keyTemplate ??= ToolArt.Key();
        queue.lockTemplate ??= ToolArt.Lock();
        queue.scissorsTemplate ??= ToolArt.Scissors();
        queue.hammerTemplate ??= ToolArt.Hammer();
        queue.swordTemplate ??= ToolArt.Sword();
        queue.propellerTemplate ??= ToolArt.Propeller();
        queue.stopSignTemplate ??= ToolArt.StopSign();
        queue.macheteTemplate ??= ToolArt.Machete();
    }
}
