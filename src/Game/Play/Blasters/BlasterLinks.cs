using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A blaster's ropes and chains: the ones it made towards its partners, the rope and chain groups it belongs to,
/// and how ropes are cut and chains swing and break. Part of the <see cref="BlasterController"/>.
/// </summary>
public sealed class BlasterLinks
{
    /// <summary>Chains break this long after every blaster of their group stands in the front row.</summary>
    public const float ChainBreakDelay = 0.25f;

    /// <summary>The blasters of a breaking chain group are held this long after the break starts.</summary>
    public const float ChainReleaseDelay = 0.8f;

    private readonly BlasterController _blaster;
    private readonly List<BlasterController> _ropeGroup = new(1);
    private readonly List<BlasterController> _chainGroup = new(1);
    private readonly List<ConnectionController> _ropes = new();
    private readonly List<ChainConnectionController> _chains = new();
    private bool _isChainBreakScheduled;

    public BlasterLinks(BlasterController blaster)
    {
        _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));
        _ropeGroup.Add(blaster);
        _chainGroup.Add(blaster);
    }

    /// <summary>The blaster and every blaster reachable through ropes.</summary>
    public IReadOnlyList<BlasterController> RopeGroup => _ropeGroup;

    /// <summary>The blaster and every blaster reachable through chains.</summary>
    public IReadOnlyList<BlasterController> ChainGroup => _chainGroup;

    /// <summary>Ropes the blaster made.</summary>
    public IReadOnlyList<ConnectionController> Ropes => _ropes;

    /// <summary>Chains the blaster made.</summary>
    public IReadOnlyList<ChainConnectionController> Chains => _chains;

    // The lists themselves, for the checks that run every frame: a foreach over them allocates nothing.
    internal List<BlasterController> RopeGroupList => _ropeGroup;

    internal List<ConnectionController> RopeList => _ropes;

    /// <summary>Makes a rope towards every queued blaster its record is roped to, in the record's order.</summary>
    public void CreateConnections()
    {
        var blaster = _blaster;
        if (blaster.Data is null || PlaceableManager.Instance is not { } queue) return;
        foreach (var record in blaster.Data.ConnectedBlasters)
        {
            if (record is null || queue.FindPlaceableByData(record) is not { } other || ReferenceEquals(other, blaster)) continue;
            if (blaster.connectionPrefab is null) throw new InvalidOperationException($"{blaster.Name} has no rope template.");
            var rope = blaster.connectionPrefab.Instantiate<ConnectionController>(blaster.blasterVisual ?? blaster.Transform);
            rope.Init(other, other.blasterVisual, other.connectionJoint ?? other.Transform, RopeColor(), blaster.IsIced);
            _ropes.Add(rope);
        }
    }

    /// <summary>
    /// Makes a chain towards every queued blaster its record is chained to. Of a pair listed on both records, the
    /// side made first draws the links (its partner is not chain-connected yet), the other only holds.
    /// </summary>
    public void CreateChainConnections()
    {
        var blaster = _blaster;
        if (blaster.Data is null || PlaceableManager.Instance is not { } queue) return;
        var any = false;
        foreach (var record in blaster.Data.ChainedBlasters)
        {
            if (record is null) continue;
            any = true;
            if (queue.FindPlaceableByData(record) is not { } other || ReferenceEquals(other, blaster)) continue;
            if (blaster.chainConnectionPrefab is null) throw new InvalidOperationException($"{blaster.Name} has no chain template.");
            var chain = blaster.chainConnectionPrefab.Instantiate<ChainConnectionController>(blaster.blasterVisual ?? blaster.Transform);
            chain.Init(other, other.connectionJoint ?? other.Transform, spawnChains: !other.IsChainConnected);
            _chains.Add(chain);
            other.IsChainConnected = true;
        }

        blaster.IsChainConnected = any;
    }

    /// <summary>Recomputes the rope group: a walk from the blaster along every rope of every member, depth first, each blaster once.</summary>
    public void RefreshAllConnectedBlasters()
    {
        _ropeGroup.Clear();
        WalkRopes(_blaster);
    }

    /// <summary>Recomputes the chain group the same way along the chains.</summary>
    public void RefreshAllChainedBlasters()
    {
        _chainGroup.Clear();
        WalkChains(_blaster);
    }

    private void WalkRopes(BlasterController blaster)
    {
        if (_ropeGroup.Contains(blaster)) return;
        _ropeGroup.Add(blaster);
        foreach (var rope in blaster.Links._ropes)
        {
            if (rope.ConnectedBlaster is { } next && next.IsAlive()) WalkRopes(next);
        }
    }

    private void WalkChains(BlasterController blaster)
    {
        if (_chainGroup.Contains(blaster)) return;
        _chainGroup.Add(blaster);
        foreach (var chain in blaster.Links._chains)
        {
            if (chain.IsAlive() && chain.ConnectedBlaster is { } next && next.IsAlive()) WalkChains(next);
        }
    }

    /// <summary>
    /// Cuts the rope between the blaster and <paramref name="other"/> on both sides, then works out the group
    /// anew for everyone who was in it. A docked member left empty and waiting for partners it no longer has
    /// takes its depletion step again, so it dies (or waits for the partners it still has) instead of holding
    /// its dock for ever.
    /// </summary>
    public void BreakConnection(BlasterController other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CutRope(_blaster, other);
        CutRope(other, _blaster);
        using var _ = ListPool<BlasterController>.Get(out var before);
        before.AddRange(_ropeGroup);
        if (!before.Contains(other)) before.Add(other);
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
        var ropes = from.Links._ropes;
        for (var i = 0; i < ropes.Count; i++)
        {
            if (!ReferenceEquals(ropes[i].ConnectedBlaster, to)) continue;
            var rope = ropes[i];
            ropes.RemoveAt(i);
            rope.Break();
            return;
        }
    }

    /// <summary>Cuts every rope the blaster made, from the last to the first.</summary>
    public void BreakAllConnections()
    {
        for (var i = _ropes.Count - 1; i >= 0; i--)
        {
            if (i >= _ropes.Count) continue;
            if (_ropes[i].ConnectedBlaster is { } other) BreakConnection(other);
            else _ropes.RemoveAt(i);
        }
    }

    /// <summary>The knots of the blaster's ropes pulse (it sets off for its dock).</summary>
    public void PulseConnectionNodes()
    {
        foreach (var rope in _ropes) rope.PulseNode();
    }

    /// <summary>Every rope the blaster made takes the rope colour of its colour now.</summary>
    public void RecolorConnections()
    {
        var color = RopeColor();
        foreach (var rope in _ropes) rope.UpdateColor(color);
    }

    /// <summary>The rope colour of the blaster's colour, or the hidden rope colour while it is hidden.</summary>
    private Color RopeColor() =>
        BlasterColorDataSo.Instance?.GetConnectionColorByType(_blaster.ColorType, _blaster.IsHidden) ?? Art.PaletteArt.ColorOf(_blaster.ColorType);

    /// <summary>Every chain of every blaster of the chain group starts its swing again.</summary>
    public void SwingChains()
    {
        foreach (var member in _chainGroup)
        {
            if (!member.IsAlive()) continue;
            foreach (var chain in member.Links._chains)
            {
                if (chain.IsAlive()) chain.Swing();
            }
        }
    }

    /// <summary>Chained, with every blaster of the group in the front row: the chains break <see cref="ChainBreakDelay"/> later, within the level in play.</summary>
    public void TryBreakChains()
    {
        if (!_blaster.IsChainConnected || _isChainBreakScheduled) return;
        foreach (var member in _chainGroup)
        {
            if (!member.IsAlive() || member.Row != 0) return;
        }

        foreach (var member in _chainGroup) member.Links._isChainBreakScheduled = true;
        // Not linked to the blaster: the group's break must come even if this one is emptied meanwhile.
        LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(ChainBreakDelay)
            .AppendCallback(_blaster, static blaster => blaster.BreakChains(true)));
    }

    /// <summary>
    /// Every chain of the chain group breaks (each chain once, however often this is asked); the blasters stay
    /// held for <see cref="ChainReleaseDelay"/>, then are free of their chains.
    /// </summary>
    public void BreakChains(bool playSfx)
    {
        using var _ = ListPool<BlasterController>.Get(out var group);
        group.AddRange(_chainGroup);
        var any = false;
        foreach (var member in group)
        {
            if (!member.IsAlive()) continue;
            member.Links._isChainBreakScheduled = true;
            foreach (var chain in member.Links._chains)
            {
                if (!chain.IsAlive()) continue;
                any |= !chain.IsBreaking;
                chain.Break(playSfx);
            }
        }

        if (!any && !_blaster.IsChainConnected) return;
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
