using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Blasters;

// Ropes, chains and ice, and the blaster's reaction to every placeable that leaves the queue.
public partial class BlasterController
{
    /// <summary>Chains break this long after every blaster of their group stands in the front row.</summary>
    public const float ChainBreakDelay = 0.25f;

    /// <summary>The blasters of a breaking chain group are held this long after the break starts.</summary>
    public const float ChainReleaseDelay = 0.8f;

    /// <summary>The ice block's punch on a hit, and its shrink when it breaks.</summary>
    public const float IcePunchScale = 1.09f, IcePunchDuration = 0.1f, IceShrinkDuration = 0.2f;

    /// <summary>The rope template: each rope this blaster makes towards a roped partner.</summary>
    public Prefab? connectionPrefab;

    /// <summary>The chain template: each chain this blaster makes towards a chained partner.</summary>
    public Prefab? chainConnectionPrefab;

    private Tween? _iceTween;
    private Tween? _iceTextTween;
    private bool _isChainBreakScheduled;

    /// <summary>Makes a rope towards every queued blaster its record is roped to, in the record's order.</summary>
    public void CreateConnections()
    {
        if (Data is null || PlaceableManager.Instance is not { } queue) return;
        foreach (var record in Data.ConnectedBlasters)
        {
            if (record is null || queue.FindPlaceableByData(record) is not { } other || ReferenceEquals(other, this)) continue;
            if (connectionPrefab is null) throw new InvalidOperationException($"{Name} has no rope template.");
            var rope = connectionPrefab.Instantiate<ConnectionController>(blasterVisual ?? Transform);
            rope.Init(other, other.blasterVisual, other.connectionJoint ?? other.Transform, RopeColor(), IsIced);
            _connections.Add(rope);
        }
    }

    /// <summary>
    /// Makes a chain towards every queued blaster its record is chained to. Of a pair listed on both records, the
    /// side made first draws the links (its partner is not chain-connected yet), the other only holds.
    /// </summary>
    public void CreateChainConnections()
    {
        if (Data is null || PlaceableManager.Instance is not { } queue) return;
        var any = false;
        foreach (var record in Data.ChainedBlasters)
        {
            if (record is null) continue;
            any = true;
            if (queue.FindPlaceableByData(record) is not { } other || ReferenceEquals(other, this)) continue;
            if (chainConnectionPrefab is null) throw new InvalidOperationException($"{Name} has no chain template.");
            var chain = chainConnectionPrefab.Instantiate<ChainConnectionController>(blasterVisual ?? Transform);
            chain.Init(other, other.connectionJoint ?? other.Transform, spawnChains: !other.IsChainConnected);
            _chainConnections.Add(chain);
            other.IsChainConnected = true;
        }

        IsChainConnected = any;
    }

    /// <summary>Recomputes the rope group: a walk from this blaster along every rope of every member, depth first, each blaster once.</summary>
    public void RefreshAllConnectedBlasters()
    {
        _allConnectedBlasters.Clear();
        WalkRopes(this);
    }

    /// <summary>Recomputes the chain group the same way along the chains.</summary>
    public void RefreshAllChainedBlasters()
    {
        _allChainedBlasters.Clear();
        WalkChains(this);
    }

    private void WalkRopes(BlasterController blaster)
    {
        if (_allConnectedBlasters.Contains(blaster)) return;
        _allConnectedBlasters.Add(blaster);
        foreach (var rope in blaster._connections)
        {
            if (rope.ConnectedBlaster is { } next && next.IsAlive()) WalkRopes(next);
        }
    }

    private void WalkChains(BlasterController blaster)
    {
        if (_allChainedBlasters.Contains(blaster)) return;
        _allChainedBlasters.Add(blaster);
        foreach (var chain in blaster._chainConnections)
        {
            if (chain.IsAlive() && chain.ConnectedBlaster is { } next && next.IsAlive()) WalkChains(next);
        }
    }

    /// <summary>
    /// Cuts the rope between this blaster and <paramref name="blaster"/> on both sides, then works out the group
    /// anew for everyone who was in it. A docked member left empty and waiting for partners it no longer has
    /// takes its depletion step again, so it dies (or waits for the partners it still has) instead of holding
    /// its dock for ever.
    /// </summary>
    public void BreakConnection(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        CutRope(this, blaster);
        CutRope(blaster, this);
        using var _ = ListPool<BlasterController>.Get(out var before);
        before.AddRange(_allConnectedBlasters);
        if (!before.Contains(blaster)) before.Add(blaster);
        foreach (var member in before)
        {
            if (member.IsAlive()) member.RefreshAllConnectedBlasters();
        }

        foreach (var member in before)
        {
            if (member.IsAlive() && member.IsWaitingForRopePartners) member.RunDepletionStep();
        }
    }

    private static void CutRope(BlasterController from, BlasterController to)
    {
        for (var i = 0; i < from._connections.Count; i++)
        {
            if (!ReferenceEquals(from._connections[i].ConnectedBlaster, to)) continue;
            var rope = from._connections[i];
            from._connections.RemoveAt(i);
            rope.Break();
            return;
        }
    }

    /// <summary>Docked, alive, empty with no second colour and no routine: what a roped blaster is while it waits for its partners.</summary>
    private bool IsWaitingForRopePartners =>
        IsPlacedToDock && !IsDestroyed && CurrentBulletCount <= 0 && SecondaryColorType == ColorType.None && _shootingCoroutine is null;

    /// <summary>Cuts every rope this blaster made, from the last to the first.</summary>
    public void BreakAllConnections()
    {
        for (var i = _connections.Count - 1; i >= 0; i--)
        {
            if (i >= _connections.Count) continue;
            if (_connections[i].ConnectedBlaster is { } other) BreakConnection(other);
            else _connections.RemoveAt(i);
        }
    }

    /// <summary>The knots of this blaster's ropes pulse (it sets off for its dock).</summary>
    public void PulseConnectionNodes()
    {
        foreach (var rope in _connections) rope.PulseNode();
    }

    /// <summary>The rope colour of this blaster's colour, or the hidden rope colour while it is hidden.</summary>
    private Color RopeColor() => BlasterColorDataSo.Instance?.GetConnectionColorByType(ColorType, IsHidden) ?? Art.PaletteArt.ColorOf(ColorType);

    /// <summary>Every rope this blaster made takes the rope colour of its colour now.</summary>
    private void RecolorConnections()
    {
        var color = RopeColor();
        foreach (var rope in _connections) rope.UpdateColor(color);
    }

    /// <summary>
    /// A placeable left the queue. A leaving blaster wears ice down, may open a colour barrel of its colour and,
    /// unless a magnet pull is under way, flips traps (the leaver hides its own); a leaver from this column swings
    /// the chains; then the chains check whether their whole group stands in the front row.
    /// </summary>
    private void OnPlaceableLeftQueue(BasePlaceableController placeable)
    {
        if (placeable is BlasterController leaver)
        {
            TryBreakIce();
            TryUpdateColorCage(leaver.ColorType, leaver.SecondaryColorType);
            if (!MagnetBoosterController.IsMagnetInUsage) TryUpdateTrap(ReferenceEquals(leaver, this));
        }

        if (placeable.Column == Column) SwingChains();
        TryBreakChains();
    }

    /// <summary>One blaster left the queue: iced, this blaster loses a layer, and breaks free at the last.</summary>
    public void TryBreakIce()
    {
        if (!IsIced) return;
        _iceHealth--;
        var at = (blasterVisual ?? Transform).Position;
        if (IsIced)
        {
            if (iceObject is not null)
            {
                StopIceTween();
                var block = iceObject.Transform;
                block.LocalScale = Vector3.One;
                _iceTween = LevelAttempt.Track(block.ScaleTo(IcePunchScale, IcePunchDuration).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetLink(iceObject));
            }

            UpdateIceHealthText();
            BulletParticleManager.Instance?.EmitIceHit(at);
            return;
        }

        if (Row == 0 && CurrentDock is null)
        {
            SetSkinnedRendererActive(true);
            UpdateAnimationState(AnimationState.ActiveIdle);
        }

        foreach (var rope in _connections) rope.SetIced(false);
        if (iceObject is not null)
        {
            StopIceTween();
            var ice = iceObject;
            _iceTween = LevelAttempt.Track(Tween.Sequence()
                .Append(ice.Transform.ScaleTo(0f, IceShrinkDuration).SetEase(Ease.InBack))
                .AppendCallback(ice, static block => block.SetActive(false))
                .SetLink(ice));
        }

        if (iceHealthText is not null) iceHealthText.GameObject.SetActive(false);
        if (!IsHidden) SetBulletCountTextVisibility(true);
        BulletParticleManager.Instance?.EmitIceBreak(at);
        AudioManager.Instance?.PlaySfx(SoundType.IceBreak);
    }

    private void StopIceTween()
    {
        if (_iceTween is { IsActive: true } running) running.Kill();
        _iceTween = null;
    }

    /// <summary>Writes the ice left on its counter and punches the counter.</summary>
    public void UpdateIceHealthText()
    {
        if (iceHealthText is not { } text) return;
        text.Value = _iceHealth.ToString(CultureInfo.InvariantCulture);
        if (_iceTextTween is { IsActive: true } running) running.Kill();
        var node = text.Transform;
        node.LocalScale = Vector3.One;
        _iceTextTween = LevelAttempt.Track(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(text.GameObject));
    }

    /// <summary>Every chain of every blaster of the chain group starts its swing again.</summary>
    public void SwingChains()
    {
        foreach (var member in _allChainedBlasters)
        {
            if (!member.IsAlive()) continue;
            foreach (var chain in member._chainConnections)
            {
                if (chain.IsAlive()) chain.Swing();
            }
        }
    }

    /// <summary>Chained, with every blaster of the group in the front row: the chains break <see cref="ChainBreakDelay"/> later, within the level in play.</summary>
    public void TryBreakChains()
    {
        if (!IsChainConnected || _isChainBreakScheduled) return;
        foreach (var member in _allChainedBlasters)
        {
            if (!member.IsAlive() || member.Row != 0) return;
        }

        foreach (var member in _allChainedBlasters) member._isChainBreakScheduled = true;
        // Not linked to this blaster: the group's break must come even if this one is emptied meanwhile.
        LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(ChainBreakDelay)
            .AppendCallback(this, static blaster => blaster.BreakChains(true)));
    }

    /// <summary>
    /// Every chain of the chain group breaks (each chain once, however often this is asked); the blasters stay
    /// held for <see cref="ChainReleaseDelay"/>, then are free of their chains.
    /// </summary>
    public void BreakChains(bool playSfx)
    {
        using var _ = ListPool<BlasterController>.Get(out var group);
        group.AddRange(_allChainedBlasters);
        var any = false;
        foreach (var member in group)
        {
            if (!member.IsAlive()) continue;
            member._isChainBreakScheduled = true;
            foreach (var chain in member._chainConnections)
            {
                if (!chain.IsAlive()) continue;
                any |= !chain.IsBreaking;
                chain.Break(playSfx);
            }
        }

        if (!any && !IsChainConnected) return;
        var members = group.ToArray();
        LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(ChainReleaseDelay)
            .AppendCallback(members, static held =>
            {
                foreach (var member in held)
                {
                    if (member.IsAlive()) member.IsChainConnected = false;
                }
            }));
    }
}
