/*
 * Fills the player's row from the profile and a cycle handed in through SetData, and fills it
 * again on each profile change until the row is destroyed.
 */
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The player's row: the profile's name and picture in the player's frame, and the cycle's score.</summary>
public sealed class PlayerCompetitor : BaseCompetitor
{
    private bool _subscribed;

    public CycleData? Data { get; private set; }

    /// <summary>
    /// Read through the held cycle on each call, so a score added to that same object shows without
    /// another SetData; 0 before the first one.
    /// </summary>
    public override int Score => Data?.PlayerScore ?? 0;

    public void SetData(CycleData cycleData)
    {
        ArgumentNullException.ThrowIfNull(cycleData);
        Data = cycleData;
        var profile = ProfileManager.Instance;
        SetName(profile?.Username ?? ProfileManager.DefaultUsername);
        if (avatar is not null) avatar.Sprite = profile?.Avatar ?? AvatarArt.Avatars[0];
        if (avatarBg is not null) avatarBg.Sprite = AvatarArt.Frames[0];
    }

    protected override void Awake()
    {
        _subscribed = true;
        EventManager.OnProfileChanged += OnProfileChanged;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnProfileChanged -= OnProfileChanged;
    }

    private void OnProfileChanged()
    {
        // Before the first SetData there is no cycle to show, so the notice is dropped; SetData
        // reads the profile afresh anyway.
        if (Data is { } data) SetData(data);
    }
}
