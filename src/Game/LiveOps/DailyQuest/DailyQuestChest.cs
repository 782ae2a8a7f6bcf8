using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>A reward chest of the daily quests.</summary>
public class DailyQuestChest : Behaviour
{
}
