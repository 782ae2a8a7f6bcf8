using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>One chest model of a hidden chest: the width (in cells) it is made for and its template.</summary>
public sealed class HiddenChestModel
{
    public HiddenChestModel(HiddenChestSize size, Prefab template)
    {
        this.size = size;
        this.template = template;
    }

    public HiddenChestSize size;

    public Prefab template;
}
