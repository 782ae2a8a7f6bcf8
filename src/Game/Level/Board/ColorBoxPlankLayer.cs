using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The planks that clad a colour box: every face tiled with planks four cells long and two wide, the last of a
/// row and the last row pulled back flush with the edge. As the box loses hit points the planks splinter away
/// in proportion, face by face in a random order; the two planks nearest the middle of a face that shows a
/// number are kept for last.
/// </summary>
public class ColorBoxPlankLayer : Behaviour
{
    public const int FaceCount = 6;
    public const float PlankFitMargin = 0.913f;
    public static readonly Vector3 PlankAxisFit = new(0.9472686f, 0.7893906f, 0.7893906f);
    public const int ReservedCenterPlanksPerFace = 2;
    public const float BreakSfxCooldown = 0.33f;
    public const float ShatterParticleDelay = 0.22f;

    /// <summary>A shattering plank swells to this times its size, then shrinks to nothing.</summary>
    public const float ShatterScale = 1.22f, ShatterUpDuration = 0.12f, ShatterDownDuration = 0.3f;

    /// <summary>The faces' outward normals, in face order.</summary>
    public static readonly Vector3[] FaceNormals = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly List<GameObject>[] _planksByFace = Enumerable.Range(0, FaceCount).Select(_ => new List<GameObject>()).ToArray();
    private readonly int[] _shatteredByFace = new int[FaceCount];
    private readonly List<GameObject> _centerReservedPlanks = new();
    private int _centerReservedShatteredCount;
    private int _normalPool;
    private int _totalPlanks;
    private int _shatteredCount;
    private ColorType _plankColor;
    private Material? _plankSharedMaterial;
    private float _lastBreakSfxTime = float.NegativeInfinity;
    private bool _playShatterSfx = true;
    private float _coverScale = 1f;
    private GameObject? _templateObject;

    /// <summary>The plank to copy; it must carry a mesh.</summary>
    public Prefab? plankTemplate;

    public int NormalPool => _normalPool;

    public int TotalPlanks => _totalPlanks;

    public int ShatteredCount => _shatteredCount;

    public IReadOnlyList<GameObject> ReservedPlanks => _centerReservedPlanks;

    /// <summary>The planks of one face (+y, -y, +x, -x, +z, -z), in the order they shatter.</summary>
    public IReadOnlyList<GameObject> PlanksOf(int face) => _planksByFace[face];

    /// <summary>How many of a face's planks have shattered (always its first ones).</summary>
    public int ShatteredOf(int face) => _shatteredByFace[face];

    public int ReservedShattered => _centerReservedShatteredCount;

    /// <summary>Lays the planks over the box and keeps back the two middle planks of every face that shows a number.</summary>
    public void Initialize(Bounds bounds, ColorType colorType, int maxHp, HpTextData[] hpTexts, float coverScale)
    {
        _plankColor = colorType;
        _coverScale = coverScale;
        _plankSharedMaterial = ColorBoxColorDataSO.Instance.GetPlankBodyMaterial(colorType);
        foreach (var face in _planksByFace) face.Clear();
        Array.Clear(_shatteredByFace);
        _centerReservedPlanks.Clear();
        _centerReservedShatteredCount = 0;
        _normalPool = 0;
        _totalPlanks = 0;
        _shatteredCount = 0;
        BuildCoverage(bounds);

        var marked = new bool[FaceCount];
        foreach (var label in hpTexts)
        {
            for (var face = 0; face < FaceCount; face++)
            {
                if (Vector3.Dot(FaceNormals[face], label.direction) <= 0.9f) continue;
                marked[face] = true;
                break;
            }
        }

        var extents = bounds.Extents;
        for (var face = 0; face < FaceCount; face++)
        {
            var planks = _planksByFace[face];
            _totalPlanks += planks.Count;
            if (marked[face] && planks.Count > ReservedCenterPlanksPerFace)
            {
                var centre = FaceNormals[face] * extents * _coverScale;
                var nearest = planks.OrderBy(p => Vector3.DistanceSquared(p.Transform.LocalPosition, centre)).Take(ReservedCenterPlanksPerFace).ToArray();
                foreach (var plank in nearest) planks.Remove(plank);
                _centerReservedPlanks.AddRange(nearest);
            }

            planks.Shuffle();
            _normalPool += planks.Count;
        }

        _centerReservedPlanks.Shuffle();
    }

    /// <summary>Shatters planks in proportion to the hit points lost; the ones under the numbers go when fewer points remain than there are of them.</summary>
    public void OnHealthDecreased(int currentHp, int maxHp, bool playSfx = true)
    {
        _playShatterSfx = playSfx;
        if (maxHp <= 0 || _totalPlanks == 0) return;
        var r = _centerReservedPlanks.Count;
        var n = _normalPool;
        int normalTarget, reservedTarget;
        if (r < maxHp && currentHp < r)
        {
            normalTarget = n;
            reservedTarget = Math.Clamp(r - currentHp, 0, r);
        }
        else if (r < maxHp)
        {
            normalTarget = Math.Min(n, n * (maxHp - currentHp) / (maxHp - r));
            reservedTarget = 0;
        }
        else
        {
            var k = Math.Min(r + n, (r + n) * (maxHp - currentHp) / maxHp);
            normalTarget = Math.Min(n, k);
            reservedTarget = Math.Min(r, k - normalTarget);
        }

        ShatterNormalUpTo(normalTarget);
        ShatterReservedUpTo(reservedTarget);
    }

    /// <summary>Every plank still standing splinters at once, with no delay, animation or sound.</summary>
    public void DestroyAllRemaining()
    {
        for (var face = 0; face < FaceCount; face++)
        {
            var planks = _planksByFace[face];
            for (var i = _shatteredByFace[face]; i < planks.Count; i++) Splinter(planks[i]);
            _shatteredByFace[face] = planks.Count;
        }

        for (var i = _centerReservedShatteredCount; i < _centerReservedPlanks.Count; i++) Splinter(_centerReservedPlanks[i]);
        _centerReservedShatteredCount = _centerReservedPlanks.Count;
        _shatteredCount = _totalPlanks;
    }

    private void ShatterNormalUpTo(int target)
    {
        if (_normalPool <= 0) return;
        for (var face = 0; face < FaceCount; face++)
        {
            var planks = _planksByFace[face];
            var limit = Math.Min(planks.Count, target * planks.Count / _normalPool);
            for (; _shatteredByFace[face] < limit; _shatteredByFace[face]++) ShatterPlank(planks[_shatteredByFace[face]]);
        }
    }

    private void ShatterReservedUpTo(int target)
    {
        var limit = Math.Min(target, _centerReservedPlanks.Count);
        for (; _centerReservedShatteredCount < limit; _centerReservedShatteredCount++) ShatterPlank(_centerReservedPlanks[_centerReservedShatteredCount]);
    }

    private void ShatterPlank(GameObject plank)
    {
        var t = plank.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale.X;
        var color = _plankColor;
        LevelAttempt.Track(Tween.Sequence().AppendInterval(ShatterParticleDelay).AppendCallback(() => EventManager.OnColorBoxPlankShatterRequested.Raise(color, position, rotation, scale)).SetLink(GameObject));
        var now = Time.UnscaledTime;
        if (_playShatterSfx && now - _lastBreakSfxTime >= BreakSfxCooldown)
        {
            AudioManager.Instance?.PlaySfx(SoundType.ColorBoxBreak);
            _lastBreakSfxTime = now;
        }

        var shatter = Tween.Sequence()
            .Append(t.ScaleTo(t.LocalScale * ShatterScale, ShatterUpDuration).SetEase(Ease.InQuad))
            .Append(t.ScaleTo(0f, ShatterDownDuration).SetEase(Ease.OutQuad))
            .AppendCallback(plank, static p => p.SetActive(false))
            .SetLink(plank);
        LevelAttempt.Track(shatter);
        _shatteredCount++;
    }

    private void Splinter(GameObject plank)
    {
        var t = plank.Transform;
        EventManager.OnColorBoxPlankShatterRequested.Raise(_plankColor, t.Position, t.Rotation, t.LossyScale.X);
        plank.SetActive(false);
    }

    /// <summary>Tiles every face of the box with planks, face by face (+y, -y, +x, -x, +z, -z).</summary>
    private void BuildCoverage(Bounds bounds)
    {
        if (plankTemplate is null)
        {
            Log.Error("ColorBoxPlankLayer: plankTemplate is null; cannot tile cover.", this);
            return;
        }

        if (_templateObject is null || !_templateObject.IsAlive())
        {
            _templateObject = plankTemplate.Instantiate(Transform);
            _templateObject.SetActive(false);
        }

        var mesh = _templateObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null)
        {
            Log.Error($"ColorBoxPlankLayer: plank template '{plankTemplate.Name}' has no mesh; cannot tile cover.", this);
            return;
        }

        var meshSize = mesh.Bounds.Size;
        if (meshSize.Z < 0.001f)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ColorBoxPlankLayer: plank template '{0}' has zero-size mesh bounds (size={1}); cannot tile cover.", plankTemplate.Name, meshSize), this);
            return;
        }

        var plankScale = PlankFitMargin / meshSize.Z;
        var size = bounds.Size;
        int nx = RoundHalfEven(size.X), ny = RoundHalfEven(size.Y), nz = RoundHalfEven(size.Z);
        var e = bounds.Extents;
        // +y and -y: planks along x in rows along z; +x and -x: along y in rows along z; +z and -z: along x in rows along y.
        TileFace(0, nx, e.X, nz, e.Z, (a, b) => new Vector3(a, e.Y, b), Quaternion.Identity, plankScale);
        TileFace(1, nx, e.X, nz, e.Z, (a, b) => new Vector3(a, -e.Y, b), Quat.Euler(180f, 0f, 0f), plankScale);
        TileFace(2, ny, e.Y, nz, e.Z, (a, b) => new Vector3(e.X, a, b), Quat.Euler(0f, 0f, -90f), plankScale);
        TileFace(3, ny, e.Y, nz, e.Z, (a, b) => new Vector3(-e.X, a, b), Quat.Euler(0f, 0f, 90f), plankScale);
        TileFace(4, nx, e.X, ny, e.Y, (a, b) => new Vector3(a, b, e.Z), Quat.Euler(90f, 0f, 0f), plankScale);
        TileFace(5, nx, e.X, ny, e.Y, (a, b) => new Vector3(a, b, -e.Z), Quat.Euler(-90f, 0f, 0f), plankScale);
    }

    /// <summary>Rows two cells apart over the short axis, planks four cells apart over the long one, the last of each pulled back flush.</summary>
    private void TileFace(int face, int longCount, float longExtent, int shortCount, float shortExtent, Func<float, float, Vector3> point, Quaternion rotation, float plankScale)
    {
        if (shortCount < 1) return;
        var rows = (shortCount + 1) / 2;
        for (var i = 0; i < rows; i++)
        {
            var b = -shortExtent + Math.Min(2 * i, shortCount - 2) + 1;
            if (longCount < 1) continue;
            var planks = (longCount + 3) / 4;
            for (var k = 0; k < planks; k++)
            {
                var a = -longExtent + Math.Min(4 * k, longCount - 4) + 2;
                SpawnPlank(face, point(a, b), rotation, plankScale);
            }
        }
    }

    private void SpawnPlank(int face, Vector3 position, Quaternion rotation, float plankScale)
    {
        var plank = plankTemplate!.Instantiate(Transform);
        var t = plank.Transform;
        var templateScale = _templateObject!.Transform.LocalScale;
        t.LocalPosition = position * _coverScale;
        t.LocalRotation = rotation;
        t.LocalScale = templateScale * (plankScale * _coverScale) * PlankAxisFit;
        plank.SetActive(true);
        if (plank.GetComponent<MeshRenderer>() is { } renderer && _plankSharedMaterial is not null) renderer.SharedMaterial = _plankSharedMaterial;
        _planksByFace[face].Add(plank);
    }

    private static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
