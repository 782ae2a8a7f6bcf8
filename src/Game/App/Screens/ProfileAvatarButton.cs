using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Screens;

/// <summary>One picture of the profile popup's grid: a tap picks it; the picked one wears a tick and a brighter ground.</summary>
public sealed class ProfileAvatarButton : Behaviour
{
    public Image? background { get; set; }

    public Sprite? backgroundDefault { get; set; }

    public Sprite? backgroundSelected { get; set; }

    public Image? avatarImage { get; set; }

    public GameObject? selectedCheck { get; set; }

    public Button? button { get; set; }

    /// <summary>The picture shown.</summary>
    public Sprite? Avatar => avatarImage?.Sprite;

    public bool Interactable
    {
        get => button?.Interactable ?? false;
        set
        {
            if (button is not null) button.Interactable = value;
        }
    }

    public bool IsSelected => selectedCheck?.ActiveSelf ?? false;

    public void Initialize(Sprite sprite, Action onClick)
    {
        if (avatarImage is not null) avatarImage.Sprite = sprite;
        button?.OnClick.AddListener(onClick);
    }

    public void SetSelected(bool selected)
    {
        selectedCheck?.SetActive(selected);
        if (background is not null) background.Sprite = selected ? backgroundSelected : backgroundDefault;
    }
}
