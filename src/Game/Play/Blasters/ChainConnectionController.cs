using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A chain between two blasters: it holds both in the queue until it breaks. A child of the blaster that drew it.
/// </summary>
public sealed class ChainConnectionController : Behaviour
{
    /// <summary>The blaster at the other end.</summary>
    public BlasterController? ConnectedBlaster { get; private set; }

    /// <summary>Draws a chain from <paramref name="owner"/> to <paramref name="partner"/> under the owner.</summary>
    public static ChainConnectionController Create(BlasterController owner, BlasterController partner)
    {
        var node = new GameObject("Chain to " + partner.Id) { Layer = owner.GameObject.Layer };
        node.Transform.SetParent(owner.Transform, worldPositionStays: false);
        var chain = node.AddComponent<ChainConnectionController>();
        chain.ConnectedBlaster = partner;
        return chain;
    }

    /// <summary>The chain breaks: it goes at once.</summary>
    public void Break()
    {
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }
}
