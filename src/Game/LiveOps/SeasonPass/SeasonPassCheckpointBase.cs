using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>One piece of the season pass track: the start piece, a checkpoint row or the bank piece.</summary>
public class SeasonPassCheckpointBase : Behaviour
{
    public RectTransform? rectTransform { get; private set; }

    public float Height => (rectTransform ?? Transform as RectTransform)?.Rect.Height ?? 0f;

    public virtual void Init(SeasonPassSo data)
    {
    }

    public virtual void Init(SeasonPassCheckpointData data, int index)
    {
    }

    protected override void Awake() => rectTransform = Transform as RectTransform;
}
