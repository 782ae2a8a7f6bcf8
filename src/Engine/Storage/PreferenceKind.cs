/*
 * Tags a stored preference with its type; reads asking for another kind get their default.
 */
namespace VoxelVolley.Engine;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
