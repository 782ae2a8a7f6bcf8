using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A playpen fencing a box of cells: a grid obstacle held down by screws, each a target in the playpen's hit
/// count and its own colour. When the last screw's destruction finishes the playpen pops away and frees its cells.
/// </summary>
public class PlaypenController : Behaviour
{
    /// <summary>The pop: a swell, then the shrink to nothing.</summary>
    public const float PopScale = 1.2f, PopUpDuration = 0.2f, PopDownDuration = 0.15f;

    public PlaypenData? Data { get; private set; }

    /// <summary>The fence's body, fitted round the box.</summary>
    public Transform? body;

    /// <summary>The screws, in the order the record's screw colours follow.</summary>
    public List<ScrewController> screws = new(4);

    /// <summary>
    /// Places the playpen on its box facing out along its label, sets every screw up (its owner, the playpen's
    /// hit count, its colour, shown) and takes the box's cells in the grid. Screws beyond the record's colours are
    /// taken away (logged); colours beyond the screws are left unused (logged).
    /// </summary>
    public void Initialize(PlaypenData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var size = BoardPlacement.Place(Transform, data.Bounds, data.hpTexts, this);
        if (body is not null) body.LocalScale = size;
        LayOutScrews(size);
        if (data.screwColors.Length != screws.Count)
        {
            Log.Error($"{Name}: the record names {data.screwColors.Length} screw colours for {screws.Count} screws; only the first {Math.Min(data.screwColors.Length, screws.Count)} screws are used.", this);
            for (var i = screws.Count - 1; i >= data.screwColors.Length; i--)
            {
                screws[i].GameObject.SetActive(false);
                screws.RemoveAt(i);
            }
        }

        for (var i = 0; i < screws.Count; i++)
        {
            var screw = screws[i];
            screw.Initialize(this);
            screw.SetupHp(data.hp);
            screw.UpdateColor(data.screwColors[i]);
            screw.SetVisibility(true);
        }

        BoardCells.Occupy(this, data.InnerVoxelPositions);
    }

    /// <summary>
    /// A screw's destruction has finished: it leaves the list, and when it was the last one the playpen pops
    /// (the fail search waits), then plays its break sound, frees its cells and switches off.
    /// </summary>
    public void OnScrewDestroyed(ScrewController screw)
    {
        if (!screws.Remove(screw) || screws.Count > 0) return;
        var pop = Tween.Sequence()
            .Append(Transform.ScaleTo(PopScale, PopUpDuration))
            .Append(Transform.ScaleTo(0f, PopDownDuration))
            .AppendCallback(this, static playpen =>
            {
                AudioManager.Instance?.PlaySfx(SoundType.PlaypenDestruction);
                if (playpen.Data is { } data) GridManager.Instance?.RemoveFromGrid(playpen, data.InnerVoxelPositions);
                playpen.GameObject.SetActive(false);
            })
            .SetLink(GameObject);
        LevelAttempt.Track(pop.PreventFailSearchDuringAnimation());
    }

    /// <summary>The screws stand on the front face's corners, half a cell in from its edges, just outside the box.</summary>
    private void LayOutScrews(Vector3 size)
    {
        var x = MathF.Max(0f, size.X * 0.5f - 0.5f);
        var y = MathF.Max(0f, size.Y * 0.5f - 0.5f);
        var z = -(size.Z * 0.5f + 0.5f);
        for (var i = 0; i < screws.Count; i++)
        {
            var anchor = screws[i].Transform.Parent;
            if (anchor is null) continue;
            var corner = i % 4;
            anchor.LocalPosition = new Vector3(corner % 2 == 0 ? -x : x, corner < 2 ? y : -y, z);
        }
    }
}
