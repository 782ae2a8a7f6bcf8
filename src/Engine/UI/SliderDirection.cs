/*
 * Picks a slider's axis and which end stands for MinValue.
 */
namespace VoxelVolley.Engine;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
