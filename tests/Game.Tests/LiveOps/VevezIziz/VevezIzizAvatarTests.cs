/*
 * Steps the avatar and cloud components through the host that HostFixture provides. Objects are
 * built and moves started inside RunOnMainThread; a move returns its length in seconds, the test
 * steps frames until that time has passed, and then it reads position, scale and angles off the
 * avatar's root. The cloud test needs no frames and checks the returned spots together with the
 * logged warnings.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.VevezIziz;

/// <summary>An avatar's jump and fall on the race screen, and a cloud's spots, stepped frame by frame.</summary>
public sealed class VevezIzizAvatarTests : HostFixture
{
    /// <summary>
    /// The avatar gets a sized parent because a fall is measured against the stage's edge, and root
    /// is set by hand before Init.
    /// </summary>
    private VevezIzizPlayerAvatarController Avatar(bool player, Vector2 at)
    {
        VevezIzizPlayerAvatarController? avatar = null;
        Host.RunOnMainThread(() =>
        {
            var stage = RectTransform.Create("Stage");
            stage.SizeDelta = new Vector2(1080f, 1920f);
            var rt = RectTransform.Create("Avatar", stage);
            rt.SizeDelta = new Vector2(150f, 150f);
            rt.AnchoredPosition = at;
            avatar = rt.GameObject.AddComponent<VevezIzizPlayerAvatarController>();
            avatar.root = rt;
            avatar.Init(player);
        });
        return avatar!;
    }

    [Theory]
    [InlineData(true, 200f)]
    [InlineData(false, -200f)]
    public void A_jump_lands_on_its_spot_upright_at_its_size_a_quarter_second_after_its_length(bool player, float toX)
    {
        var avatar = Avatar(player, new Vector2(0f, -300f));
        var target = new Vector2(toX, -150f);
        var length = 0f;
        var highest = float.MinValue;
        var tilts = new List<float>();

        Host.RunOnMainThread(() => length = avatar.MoveInProgression(target));
        Assert.Equal(avatar.jumpDuration + 0.25f, length, 3);
        // Runs 0.1 s past the reported length so that the closing frame is certainly included.
        for (var t = 0f; t < length + 0.1f; t += Host.DeltaTime)
        {
            Host.Step();
            highest = MathF.Max(highest, avatar.root!.AnchoredPosition.Y);
            var z = avatar.root.LocalEulerAngles.Z;
            // Angles above 180 are folded to negative ones, so 350 counts as a lean of -10 and the
            // range checks below make sense.
            tilts.Add(z > 180f ? z - 360f : z);
        }

        Assert.Equal(target, avatar.root!.AnchoredPosition);
        Assert.Equal(new Vector3(avatar.BaseScale), avatar.root.LocalScale);
        Assert.Equal(0f, tilts[^1], 2);
        // The peak is measured from the landing height of -150, not from the start at -300. One
        // unit of slack allows for the top falling between two frames.
        Assert.InRange(highest, -150f + avatar.jumpHeight - 1f, -150f + avatar.jumpHeight + 1f);
        // The tilt leans back and forward within its ranges, never turning the long way round.
        Assert.InRange(tilts.Min(), -avatar.jumpBackTiltAngleRange.Y - 0.5f, 0f);
        Assert.InRange(tilts.Max(), 0f, avatar.jumpBackTiltAngleRange.Y + 0.5f);
    }

    [Fact]
    public void A_fall_goes_on_past_its_spot_until_wholly_below_the_stage_then_stands_upright_again()
    {
        var avatar = Avatar(false, new Vector2(0f, 0f));
        var length = 0f;
        var belowAt = 0f;
        Host.RunOnMainThread(() =>
        {
            belowAt = avatar.GetOffScreenAnchoredY();
            length = avatar.DropInProgression(new Vector2(300f, -100f));
        });

        // Half a jump up, then down at the same pace past the spot: the further the edge, the longer.
        Assert.True(length > avatar.jumpDuration, $"the fall took {length} s");
        // Rounds up to whole frames and adds two, so the fall has ended before anything is read.
        Host.Step((int)MathF.Ceiling(length / Host.DeltaTime) + 2);

        Assert.True(avatar.root!.AnchoredPosition.Y <= belowAt + 0.01f);
        // The stage is 1920 high, so its lower edge lies at -960. The avatar must clear it by a
        // further half of its own 150, scaled as an opponent because Init received false.
        Assert.True(belowAt < -960f - 0.5f * 150f * VevezIzizPlayerAvatarController.OpponentScale);
        Assert.Equal(300f, avatar.root.AnchoredPosition.X, 2);
        Assert.Equal(Vector3.Zero, avatar.root.LocalEulerAngles);
    }

    [Fact]
    public void A_spot_beyond_a_clouds_lists_is_a_warning_and_the_middle()
    {
        VevezIzizCloudController? cloud = null;
        Host.RunOnMainThread(() =>
        {
            cloud = RectTransform.Create("Cloud").GameObject.AddComponent<VevezIzizCloudController>();
            cloud.playerAvatarPositions = [new Vector2(1f, 1f), new Vector2(2f, 2f), new Vector2(3f, 3f)];
            cloud.dropPositions = [new Vector2(9f, 9f)];
        });

        // Reversed lookups count from the end: with three spots, index 0 gives the third and index
        // 2 the first.
        Assert.Equal(new Vector2(1f, 1f), cloud!.GetPlayerAvatarPosition(0));
        Assert.Equal(new Vector2(3f, 3f), cloud.GetReversedPlayerAvatarPosition(0));
        Assert.Equal(new Vector2(1f, 1f), cloud.GetReversedPlayerAvatarPosition(2));
        Assert.Equal(Vector2.Zero, cloud.GetReversedPlayerAvatarPosition(3));
        Assert.Equal(Vector2.Zero, cloud.GetDropPosition(1));
        Assert.Equal(Vector2.Zero, cloud.GetPlayerAvatarPosition(-1));
        // The warning carries the index as the caller passed it, so the reversed lookup reports 3
        // and not a converted position. The lookups in range log no warning.
        Assert.Equal(
            ["Index 3 is out of bounds for player avatar positions.", "Index 1 is out of bounds for drop positions.", "Index -1 is out of bounds for player avatar positions."],
            Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }
}
