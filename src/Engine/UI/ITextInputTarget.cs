namespace VoxelVolley.Engine;

/// <summary>A widget that takes typing while it is the selected object.</summary>
internal interface ITextInputTarget
{
    bool AcceptsInput { get; }

    void OnCharacter(char ch);

    void OnKey(UIKey key);

    void OnSelectedChanged(bool selected);
}
