using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Shell;

public sealed class FitToParentHeightTests : HostFixture
{
    [Theory]
    [InlineData(1600f, 1920f, 1f)] // room to spare: left as it is, never scaled up
    [InlineData(1950f, 1920f, 1920f / (1950f + 172f))] // the success panel with its next feature on a 9:16 window
    [InlineData(1950f, 2340f, 1f)] // the same on a taller phone
    public void A_panel_taller_than_its_parent_shrinks_evenly_until_it_and_its_overhang_fit(float panelHeight, float parentHeight, float expected)
    {
        var parent = RectTransform.Create("Canvas");
        parent.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(1080f, parentHeight), Vector2.Zero);
        var panel = RectTransform.Create("Panel", parent);
        panel.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(1040f, panelHeight), Vector2.Zero);
        var fit = panel.GameObject.AddComponent<FitToParentHeight>();
        fit.Overhang = 172f;
        Host.Step();

        Assert.Equal(expected, panel.LocalScale.X, 4);
        Assert.Equal(expected, panel.LocalScale.Y, 4);

        // A panel that grows later (the success panel sets its height for each win) is fitted again.
        panel.SizeDelta = new Vector2(1040f, panelHeight * 2f);
        Host.Step();
        Assert.Equal(MathF.Min(1f, parentHeight / (panelHeight * 2f + 172f)), panel.LocalScale.Y, 4);
    }
}
