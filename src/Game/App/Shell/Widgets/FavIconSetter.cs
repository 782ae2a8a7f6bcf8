using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>A slot for one of the level's favourite icons: hidden without a texture, shown with one.</summary>
public sealed class FavIconSetter : Behaviour
{
    public RawImage? FavIcon { get; set; }

    public void SetFavIcon(Texture? texture)
    {
        if (texture is null)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        if (FavIcon is not null) FavIcon.Texture = texture;
    }
}
