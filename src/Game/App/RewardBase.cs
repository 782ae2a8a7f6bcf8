using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>A reward defined as a settings asset: an amount and its picture (a sprite library name), granted by the subclass.</summary>
public abstract class RewardBase : SettingsAsset
{
    public int amount;

    /// <summary>The sprite library name of the reward's picture.</summary>
    public string rewardImage = string.Empty;

    [JsonIgnore]
    public Sprite RewardSprite => SpriteLibrary.Current.Get(rewardImage);

    /// <summary>Grants the reward.</summary>
    public abstract void GiveReward();

    /// <summary>Grants the reward, its icons flying from <paramref name="origin"/>.</summary>
    public abstract void GiveReward(RectTransform origin);

    public abstract string GetAmountString();
}
