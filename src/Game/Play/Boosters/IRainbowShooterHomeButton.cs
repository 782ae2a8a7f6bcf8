namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The rainbow shooter's home-screen button with its ten-step popup, as the progress keeper drives it.</summary>
public interface IRainbowShooterHomeButton
{
    /// <summary>Puts the button on the home screen and wires it.</summary>
    void Init();

    /// <summary>The button's fill and the popup's steps follow the progress.</summary>
    void UpdateButtonProgression();

    /// <summary>Opens the popup (the home-screen queue's show action).</summary>
    void ShowPopup();
}
