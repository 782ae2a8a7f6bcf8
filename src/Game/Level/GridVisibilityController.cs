using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Finds the targets the camera can see: a 150 x 150 lattice of parallel rays from the orthographic camera is
/// traversed through the board grid on worker threads, each ray stopping at the first occupied cell. A pass is
/// started every third frame (every frame while an unpaused fail search runs) and completed on the main thread
/// at the start of the next, so results lag the turning board by up to three frames. Also answers the grid
/// raycast and checks the one target that flies outside the grid.
/// </summary>
public sealed class GridVisibilityController : Behaviour
{
    public const int FrameIntervals = 3;
    public const int ResolutionX = 150;
    public const int ResolutionY = 150;
    private const int BatchSize = 10;

    private GridCell[] grid = Array.Empty<GridCell>();
    private GridBounds gridBounds;
    private Vector3Int gridSize;
    private int[]? nativeGrid;
    private JobHandle jobHandle;
    private int nextJobFrame;
    private List<BaseTargetableController> visibleTargetables = new();
    private BaseTargetableController? offGridTargetable;
    private Camera? mainCamera;

    // Per cell, what its target was last told, so unseen targets that are already off screen need not be visited.
    private BaseTargetableController?[] cellTargetables = Array.Empty<BaseTargetableController?>();
    private bool[] cellOnScreen = Array.Empty<bool>();
    private bool[] cellMultiCell = Array.Empty<bool>();

    private readonly FindVisibleGridCellsJob visibilityJob = new();
    private readonly RaycastJob raycastJob = new();
    private bool subscribed;

    /// <summary>The lattice of the pass last scheduled: its origin, steps and direction in board space.</summary>
    internal FindVisibleGridCellsJob VisibilityJob => visibilityJob;

    /// <summary>The scene's main camera, looked up again if the one taken at creation is gone.</summary>
    private Camera? ViewCamera => mainCamera.IsAlive() ? mainCamera : mainCamera = Camera.Main;

    protected override void Awake() => mainCamera = Camera.Main;

    /// <summary>Takes the grid of a new level and starts passing over it from the next frame.</summary>
    public void Initialize(GridCell[] grid, GridBounds gridBounds, List<BaseTargetableController> visibleTargetables)
    {
        CompleteJobOnly();
        this.grid = grid;
        this.gridBounds = gridBounds;
        gridSize = gridBounds.Size;
        this.visibleTargetables = visibleTargetables;
        nativeGrid = new int[grid.Length];
        cellTargetables = new BaseTargetableController?[grid.Length];
        cellOnScreen = new bool[grid.Length];
        cellMultiCell = new bool[grid.Length];
        nextJobFrame = 0;
        if (!subscribed)
        {
            EventManager.OnWinSequenceStarted.Add(OnWinSequenceStartedHandler);
            subscribed = true;
        }
    }

    public void SetOffGridTargetable(BaseTargetableController? targetable) => offGridTargetable = targetable;

    protected override void Update()
    {
        if (nativeGrid is null || grid.Length == 0) return;
        var frame = Time.FrameCount;
        if (frame < nextJobFrame) return;
        var state = LevelStateManager.Instance;
        var interval = state is { IsFailSearchStarted: true, IsPaused: false } ? 1 : FrameIntervals;
        nextJobFrame = frame + interval;
        var camera = ViewCamera;
        if (camera is null)
        {
            // Without a camera nothing can be seen; the last results stay until one appears.
            return;
        }

        CompleteRunningJob(camera);
        ExecuteNewJob(camera);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnWinSequenceStarted.Remove(OnWinSequenceStartedHandler);
            subscribed = false;
        }

        CompleteJobOnly();
        nativeGrid = null;
        cellTargetables = Array.Empty<BaseTargetableController?>();
    }

    /// <summary>
    /// Casts a world-space ray through the grid to the first cell that was occupied at the last refill and still
    /// holds something. With <paramref name="calculateHitPoint"/> the world point and face normal where the ray
    /// enters that cell are filled in too.
    /// </summary>
    public bool Raycast(Ray ray, out GridRaycastHit hit, bool calculateHitPoint)
    {
        hit = default;
        if (nativeGrid is null || grid.Length == 0) return false;
        var board = Transform;
        var origin = board.InverseTransformPoint(ray.Origin);
        var direction = board.InverseTransformDirection(ray.Direction);
        var length = direction.Length();
        direction = length <= 1e-5f ? Vector3.Zero : direction / length;

        var job = raycastJob;
        job.Grid = nativeGrid;
        job.RayOrigin = origin;
        job.GridMinPosition = GridMinPosition;
        job.GridSize = gridSize;
        job.RayDirection = direction;
        job.Execute();
        if (job.HitCell[3] < 0) return false;
        ref var cell = ref grid[job.HitCell[3]];
        if (!cell.Targetable.IsAlive() && !cell.Obstacle.IsAlive()) return false;

        var cellCoordinates = new Vector3Int(job.HitCell[0], job.HitCell[1], job.HitCell[2]) + gridBounds.Position;
        if (!calculateHitPoint)
        {
            hit.CellCoordinates = cellCoordinates;
            return true;
        }

        var centre = cellCoordinates.ToVector3();
        var cellBox = new Bounds(centre, Vector3.One);
        if (!cellBox.IntersectRay(new Ray(origin, direction), out var enter))
        {
            Log.Warning($"RaycastJob reported a hit at {cellCoordinates} that the cell's box test did not confirm.", this);
            return false;
        }

        var localPoint = origin + direction * enter;
        var delta = localPoint - centre;
        var ax = MathF.Abs(delta.X);
        var ay = MathF.Abs(delta.Y);
        var az = MathF.Abs(delta.Z);
        Vector3 normal;
        if (ax >= ay && ax >= az) normal = new Vector3(delta.X < 0f ? -1f : 1f, 0f, 0f);
        else if (ay >= az) normal = new Vector3(0f, delta.Y < 0f ? -1f : 1f, 0f);
        else normal = new Vector3(0f, 0f, delta.Z < 0f ? -1f : 1f);

        hit.CellCoordinates = cellCoordinates;
        hit.Point = board.TransformPoint(localPoint);
        hit.Normal = board.TransformDirection(normal);
        return true;
    }

    /// <summary>The viewport rectangle (x min, y min, width, height) that the grid's box covers for the camera.</summary>
    private Rect CalculateViewportRectOfGrid(Camera camera)
    {
        var min = GridMinPosition;
        var size = new Vector3(gridSize.X, gridSize.Y, gridSize.Z);
        var board = Transform.LocalToWorldMatrix;
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var corner = min + new Vector3((i & 1) == 0 ? 0f : size.X, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? 0f : size.Z);
            var viewport = camera.WorldToViewportPoint(Vector3.Transform(corner, board));
            xMin = MathF.Min(xMin, viewport.X);
            yMin = MathF.Min(yMin, viewport.Y);
            xMax = MathF.Max(xMax, viewport.X);
            yMax = MathF.Max(yMax, viewport.Y);
        }

        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private Vector3 GridMinPosition => gridBounds.Position.ToVector3() - new Vector3(0.5f);

    /// <summary>
    /// Waits for the running pass and hands out its results. The same walk over the cells refills the ray
    /// grid for the next pass: nothing can change the cells in between, and one walk over a big grid instead
    /// of two is a good part of the pass's time.
    /// </summary>
    private void CompleteRunningJob(Camera camera)
    {
        CompleteJobOnly();
        visibleTargetables.Clear();
        var rays = nativeGrid!;
        // Asked before the refill: its ray reads the grid as the finished pass left it.
        var offGridVisible = offGridTargetable.IsAlive() && IsOffGridTargetableVisible(camera);
        for (var i = grid.Length - 1; i >= 0; i--)
        {
            ref var cell = ref grid[i];
            var v = rays[i];
            var targetable = cell.Targetable;
            if (targetable is not null)
            {
                var seen = v == FindVisibleGridCellsJob.Seen && cell.Obstacle is null;
                // Most targets of a big board are neither seen nor on screen, and telling them so changes
                // nothing; what this cell's target was told last time is known here, so skip touching it (each
                // target lives elsewhere in memory, and reading them all would dominate the pass). A target of
                // several cells may have been put on screen by another of its cells in this very pass, so those
                // are always asked.
                if (seen || !ReferenceEquals(targetable, cellTargetables[i]) || cellOnScreen[i] || cellMultiCell[i])
                {
                    if (!ReferenceEquals(targetable, cellTargetables[i]))
                    {
                        cellTargetables[i] = targetable;
                        cellMultiCell[i] = targetable.GetGridPositions().Length > 1;
                    }

                    targetable.SetVisibleOnScreen(seen);
                    cellOnScreen[i] = targetable.IsVisibleOnScreen;
                    if (cellOnScreen[i]) visibleTargetables.Add(targetable);
                }
            }

            cell.IsVisible = v is FindVisibleGridCellsJob.Seen or FindVisibleGridCellsJob.PassedThrough;
            rays[i] = targetable is not null || cell.Obstacle is not null ? FindVisibleGridCellsJob.Occupied : FindVisibleGridCellsJob.Empty;
        }

        if (offGridTargetable.IsAlive())
        {
            if (offGridVisible)
            {
                offGridTargetable.SetVisibleOnScreen(true);
                visibleTargetables.Insert(0, offGridTargetable);
            }
            else
            {
                offGridTargetable.SetVisibleOnScreen(false);
            }
        }
    }

    private void ExecuteNewJob(Camera camera)
    {
        var rect = CalculateViewportRectOfGrid(camera);
        var board = Transform;
        var job = visibilityJob;
        job.ViewportBottomLeft = board.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(rect.XMin, rect.YMin, 0f)));
        var cameraTransform = camera.Transform;
        var right = board.InverseTransformDirection(cameraTransform.Right);
        var up = board.InverseTransformDirection(cameraTransform.Up);
        var forward = board.InverseTransformDirection(cameraTransform.Forward);
        job.RayDirection = forward;
        job.InverseRayDirection = new Vector3(InverseOf(forward.X), InverseOf(forward.Y), InverseOf(forward.Z));

        var rays = nativeGrid!;
        var viewHeight = 2f * camera.OrthographicSize / board.LossyScale.Y;
        job.HorizontalStep = right * (rect.Width * camera.Aspect * viewHeight / (ResolutionX - 1));
        job.VerticalStep = up * (rect.Height * viewHeight / (ResolutionY - 1));
        job.GridMinPosition = GridMinPosition;
        job.GridSize = gridSize;
        job.HorizontalStepCount = ResolutionX;
        job.Grid = rays;
        jobHandle = Jobs.ScheduleParallelFor(job, ResolutionX * ResolutionY, BatchSize);
    }

    /// <summary>
    /// Visible when it is in front of the camera inside the view and nothing on the grid lies between it and
    /// the camera.
    /// </summary>
    private bool IsOffGridTargetableVisible(Camera camera)
    {
        var position = offGridTargetable!.Transform.Position;
        var viewport = camera.WorldToViewportPoint(position);
        if (viewport.Z < 0f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f) return false;
        return !Raycast(new Ray(position, -camera.Forward), out _, calculateHitPoint: false);
    }

    private void OnWinSequenceStartedHandler()
    {
        Enabled = false;
        CompleteJobOnly();
        visibleTargetables.Clear();
        for (var i = 0; i < grid.Length; i++)
        {
            if (grid[i].Targetable is not { IsDestroyed: false } targetable) continue;
            targetable.SetVisibility(true);
            targetable.SetVisibleOnScreen(true);
            visibleTargetables.Add(targetable);
        }
    }

    private void CompleteJobOnly()
    {
        try
        {
            jobHandle.Complete();
        }
        catch (Exception e)
        {
            // A failed pass leaves a partly marked ray grid; it is refilled before the next one.
            Log.Exception(e, this);
        }

        jobHandle = default;
    }

    /// <summary>An exactly zero component would divide to infinity; a huge positive value keeps the slab maths finite.</summary>
    private static float InverseOf(float d) => Mathf.Approximately(d, 0f) ? 1e8f : 1f / d;
}
