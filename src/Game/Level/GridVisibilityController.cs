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
    // Groups of rays (eight each) per batch of the job.
    private const int BatchSize = 2;

    private GridCell[] _grid = Array.Empty<GridCell>();
    private GridBounds _gridBounds;
    private Vector3Int _gridSize;
    private int[]? _nativeGrid;
    private JobHandle _jobHandle;
    private int _nextJobFrame;
    private List<BaseTargetableController> _visibleTargetables = new();
    private BaseTargetableController? _offGridTargetable;
    private Camera? _mainCamera;

    // The ray grid of the last completed pass, which IsVisible reads while the next pass writes the other
    // buffer; the same array as nativeGrid from a completion until the next pass starts.
    private int[] _finishedGrid = Array.Empty<int>();
    private int[] _spareGrid = Array.Empty<int>();

    // Per cell, 1 when it holds a target or an obstacle: the grid keeps it as cells change, and each pass starts
    // from a copy of it.
    private int[] _occupancy = Array.Empty<int>();

    private readonly int[] _firstHits = new int[ResolutionX * ResolutionY];

    // The walk's memory, one bit per cell. A watched cell holds a target that may be on screen (it was when the
    // walk last came by, or it arrived since) or that fills several cells (another of its cells may put it on
    // screen in the same walk); a cell that is neither watched nor seen holds a target that is off screen, which
    // telling "not seen" would not change. Entering a cell sets its bit and emptying it clears it.
    private ulong[] _watchedCells = Array.Empty<ulong>();
    private ulong[] _multiCellTargets = Array.Empty<ulong>();
    private ulong[] _cellsToVisit = Array.Empty<ulong>();

    // Scratch of the walk: the cells it visits in order and their targets.
    private int[] _visitCells = new int[1024];
    private BaseTargetableController?[] _visitTargets = new BaseTargetableController?[1024];

    // Read by the walk's touching stage; kept so the reads are not dropped as unused.
    private bool _anyTouchedOnScreen;

    private readonly FindVisibleGridCellsJob _visibilityJob = new();
    private readonly RaycastJob _raycastJob = new();
    private bool _subscribed;

    /// <summary>The lattice of the pass last scheduled: its origin, steps and direction in board space.</summary>
    internal FindVisibleGridCellsJob VisibilityJob => _visibilityJob;

    /// <summary>The scene's main camera, looked up again if the one taken at creation is gone.</summary>
    private Camera? ViewCamera => _mainCamera.IsAlive() ? _mainCamera : _mainCamera = Camera.Main;

    protected override void Awake() => _mainCamera = Camera.Main;

    /// <summary>Takes the grid of a new level and starts passing over it from the next frame.</summary>
    public void Initialize(GridCell[] grid, GridBounds gridBounds, List<BaseTargetableController> visibleTargetables)
    {
        CompleteJobOnly();
        // Cells of a grid handed over before no longer answer from this one's passes.
        if (!ReferenceEquals(this._grid, grid))
        {
            for (var i = 0; i < this._grid.Length; i++) this._grid[i].Attach(null, 0);
        }

        this._grid = grid;
        this._gridBounds = gridBounds;
        _gridSize = gridBounds.Size;
        this._visibleTargetables = visibleTargetables;
        _nativeGrid = new int[grid.Length];
        _spareGrid = new int[grid.Length];
        _finishedGrid = _spareGrid;
        _occupancy = new int[grid.Length];
        var words = (grid.Length + 63) >> 6;
        _watchedCells = new ulong[words];
        _multiCellTargets = new ulong[words];
        _cellsToVisit = new ulong[words];
        _firstHits.AsSpan().Fill(FindVisibleGridCellsJob.NoHit);
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i].Attach(this, i);
            Remember(i, onScreen: grid[i].Targetable is { IsVisibleOnScreen: true });
        }

        _nextJobFrame = 0;
        if (!_subscribed)
        {
            EventManager.OnWinSequenceStarted.Add(OnWinSequenceStartedHandler);
            _subscribed = true;
        }
    }

    public void SetOffGridTargetable(BaseTargetableController? targetable) => _offGridTargetable = targetable;

    protected override void Update()
    {
        if (_nativeGrid is null || _grid.Length == 0) return;
        var frame = Time.FrameCount;
        if (frame < _nextJobFrame) return;
        var state = LevelStateManager.Instance;
        var interval = state is { IsFailSearchStarted: true, IsPaused: false } ? 1 : FrameIntervals;
        _nextJobFrame = frame + interval;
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
        if (_subscribed)
        {
            EventManager.OnWinSequenceStarted.Remove(OnWinSequenceStartedHandler);
            _subscribed = false;
        }

        CompleteJobOnly();
        _nativeGrid = null;
    }

    /// <summary>
    /// Casts a world-space ray through the grid to the first cell that was occupied at the last refill and still
    /// holds something. With <paramref name="calculateHitPoint"/> the world point and face normal where the ray
    /// enters that cell are filled in too.
    /// </summary>
    public bool Raycast(Ray ray, out GridRaycastHit hit, bool calculateHitPoint)
    {
        hit = default;
        if (_nativeGrid is null || _grid.Length == 0) return false;
        var board = Transform;
        var origin = board.InverseTransformPoint(ray.Origin);
        var direction = board.InverseTransformDirection(ray.Direction);
        var length = direction.Length();
        direction = length <= 1e-5f ? Vector3.Zero : direction / length;

        var job = _raycastJob;
        job.Grid = _nativeGrid;
        job.RayOrigin = origin;
        job.GridMinPosition = GridMinPosition;
        job.GridSize = _gridSize;
        job.RayDirection = direction;
        job.Execute();
        if (job.HitCell[3] < 0) return false;
        ref var cell = ref _grid[job.HitCell[3]];
        if (!cell.Targetable.IsAlive() && !cell.Obstacle.IsAlive()) return false;

        var cellCoordinates = new Vector3Int(job.HitCell[0], job.HitCell[1], job.HitCell[2]) + _gridBounds.Position;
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
        var size = new Vector3(_gridSize.X, _gridSize.Y, _gridSize.Z);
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

    private Vector3 GridMinPosition => _gridBounds.Position.ToVector3() - new Vector3(0.5f);

    /// <summary>Whether the last completed pass reached the cell at a flattened index.</summary>
    internal bool IsCellVisible(int index)
    {
        var finished = _finishedGrid;
        if ((uint)index >= (uint)finished.Length) return false;
        var v = finished[index];
        return v is FindVisibleGridCellsJob.Seen or FindVisibleGridCellsJob.PassedThrough;
    }

    /// <summary>Puts an answer for one cell in place of the last completed pass's, until the next one completes.</summary>
    internal void SetCellVisible(int index, bool visible)
    {
        var finished = _finishedGrid;
        if ((uint)index >= (uint)finished.Length) return;
        finished[index] = visible ? FindVisibleGridCellsJob.PassedThrough : FindVisibleGridCellsJob.Empty;
    }

    /// <summary>
    /// A cell's content changed: its occupancy is brought up to date for the next pass, and a target that is
    /// now in it is visited by the next walk (it may be on screen from where it was before), while an emptied
    /// cell is forgotten.
    /// </summary>
    internal void OnCellChanged(int index)
    {
        if ((uint)index >= (uint)_occupancy.Length || (uint)index >= (uint)_grid.Length) return;
        Remember(index, onScreen: true);
    }

    /// <summary>The ray grid of the last completed pass (tests compare the walk with it).</summary>
    internal ReadOnlySpan<int> FinishedRayGrid => _finishedGrid;

    /// <summary>Brings a cell's occupancy and what the walk knows of it up to date with its content.</summary>
    private void Remember(int index, bool onScreen)
    {
        ref readonly var cell = ref _grid[index];
        var targetable = cell.Targetable;
        var word = index >> 6;
        var bit = 1UL << (index & 63);
        if (targetable is null)
        {
            _occupancy[index] = cell.Obstacle is not null ? FindVisibleGridCellsJob.Occupied : FindVisibleGridCellsJob.Empty;
            _watchedCells[word] &= ~bit;
            _multiCellTargets[word] &= ~bit;
            return;
        }

        _occupancy[index] = FindVisibleGridCellsJob.Occupied;
        var multiCell = targetable.GetGridPositions().Length > 1;
        if (multiCell) _multiCellTargets[word] |= bit;
        else _multiCellTargets[word] &= ~bit;
        if (onScreen || multiCell) _watchedCells[word] |= bit;
        else _watchedCells[word] &= ~bit;
    }

    /// <summary>
    /// Waits for the running pass and hands out its results: each cell's target is told whether the pass saw
    /// it, from the highest cell index to the lowest, and those on screen afterwards are listed. Only the cells
    /// some ray stopped at and the watched ones are visited: every other cell holds a target that is off screen
    /// and unseen, which telling so would not change, and most of the targets of a big board are such (each
    /// lives elsewhere on the heap, so touching them all would dominate the pass).
    /// </summary>
    private void CompleteRunningJob(Camera camera)
    {
        CompleteJobOnly();
        _visibleTargetables.Clear();
        var rays = _nativeGrid!;
        // Asked before the walk and the refill: its ray reads the grid as the finished pass left it.
        var offGridVisible = _offGridTargetable.IsAlive() && IsOffGridTargetableVisible(camera);

        var visit = _cellsToVisit;
        _watchedCells.AsSpan().CopyTo(visit);
        foreach (var hit in _firstHits)
        {
            if (hit >= 0) visit[hit >> 6] |= 1UL << (hit & 63);
        }

        // In stages, so that the memory each visit needs is fetched for thousands of cells and targets at once
        // rather than one after the other: first the cells in walk order, then their targets (plain loads that do
        // not wait on each other), then each target touched once, and only then the walk itself.
        var count = 0;
        for (var word = visit.Length - 1; word >= 0; word--)
        {
            var bits = visit[word];
            while (bits != 0)
            {
                var bit = 63 - BitOperations.LeadingZeroCount(bits);
                bits &= ~(1UL << bit);
                if (count == _visitCells.Length) Array.Resize(ref _visitCells, count * 2);
                _visitCells[count++] = (word << 6) | bit;
            }
        }

        if (_visitTargets.Length < count) _visitTargets = new BaseTargetableController?[_visitCells.Length];
        for (var k = 0; k < count; k++) _visitTargets[k] = _grid[_visitCells[k]].Targetable;
        var onScreen = false;
        for (var k = 0; k < count; k++) onScreen |= _visitTargets[k]?.IsVisibleOnScreen ?? false;
        _anyTouchedOnScreen = onScreen;
        for (var k = 0; k < count; k++) Visit(_visitCells[k], _visitTargets[k], rays);
        Array.Clear(_visitTargets, 0, count);

        _finishedGrid = rays;

        if (_offGridTargetable.IsAlive())
        {
            if (offGridVisible)
            {
                _offGridTargetable.SetVisibleOnScreen(true);
                _visibleTargetables.Insert(0, _offGridTargetable);
            }
            else
            {
                _offGridTargetable.SetVisibleOnScreen(false);
            }
        }
    }

    private void Visit(int index, BaseTargetableController? targetable, int[] rays)
    {
        var word = index >> 6;
        var bit = 1UL << (index & 63);
        if (targetable is null)
        {
            _watchedCells[word] &= ~bit;
            return;
        }

        targetable.SetVisibleOnScreen(rays[index] == FindVisibleGridCellsJob.Seen && _grid[index].Obstacle is null);
        if (targetable.IsVisibleOnScreen)
        {
            _visibleTargetables.Add(targetable);
            _watchedCells[word] |= bit;
        }
        else if ((_multiCellTargets[word] & bit) == 0)
        {
            _watchedCells[word] &= ~bit;
        }
    }

    private void ExecuteNewJob(Camera camera)
    {
        var rect = CalculateViewportRectOfGrid(camera);
        var board = Transform;
        var job = _visibilityJob;
        job.ViewportBottomLeft = board.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(rect.XMin, rect.YMin, 0f)));
        var cameraTransform = camera.Transform;
        var right = board.InverseTransformDirection(cameraTransform.Right);
        var up = board.InverseTransformDirection(cameraTransform.Up);
        var forward = board.InverseTransformDirection(cameraTransform.Forward);
        job.RayDirection = forward;
        job.InverseRayDirection = new Vector3(InverseOf(forward.X), InverseOf(forward.Y), InverseOf(forward.Z));

        // The next pass writes the other buffer, so the cells keep answering from the one just completed.
        var rays = ReferenceEquals(_nativeGrid, _finishedGrid) ? _spareGrid : _nativeGrid!;
        _spareGrid = _finishedGrid;
        _occupancy.AsSpan().CopyTo(rays);
        _nativeGrid = rays;
        var viewHeight = 2f * camera.OrthographicSize / board.LossyScale.Y;
        job.HorizontalStep = right * (rect.Width * camera.Aspect * viewHeight / (ResolutionX - 1));
        job.VerticalStep = up * (rect.Height * viewHeight / (ResolutionY - 1));
        job.GridMinPosition = GridMinPosition;
        job.GridSize = _gridSize;
        job.HorizontalStepCount = ResolutionX;
        job.RayCount = ResolutionX * ResolutionY;
        job.Grid = rays;
        job.FirstHits = _firstHits;
        _jobHandle = Jobs.ScheduleParallelFor(job, job.GroupCount, BatchSize);
    }

    /// <summary>
    /// Visible when it is in front of the camera inside the view and nothing on the grid lies between it and
    /// the camera.
    /// </summary>
    private bool IsOffGridTargetableVisible(Camera camera)
    {
        var position = _offGridTargetable!.Transform.Position;
        var viewport = camera.WorldToViewportPoint(position);
        if (viewport.Z < 0f || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f) return false;
        return !Raycast(new Ray(position, -camera.Forward), out _, calculateHitPoint: false);
    }

    private void OnWinSequenceStartedHandler()
    {
        Enabled = false;
        CompleteJobOnly();
        _visibleTargetables.Clear();
        for (var i = 0; i < _grid.Length; i++)
        {
            if (_grid[i].Targetable is not { IsDestroyed: false } targetable) continue;
            targetable.SetVisibility(true);
            targetable.SetVisibleOnScreen(true);
            _visibleTargetables.Add(targetable);
        }
    }

    /// <summary>Waits for the running pass without handing out its results; the next pass hands them out.</summary>
    internal void CompleteJobOnly()
    {
        try
        {
            _jobHandle.Complete();
        }
        catch (Exception e)
        {
            // A failed pass leaves a partly marked ray grid; it is refilled before the next one.
            Log.Exception(e, this);
        }

        _jobHandle = default;
    }

    /// <summary>An exactly zero component would divide to infinity; a huge positive value keeps the slab maths finite.</summary>
    private static float InverseOf(float d) => Mathf.Approximately(d, 0f) ? 1e8f : 1f / d;
}
