namespace VoxelVolley.Engine;

/// <summary>The rooms an <see cref="AudioReverbFilter"/> can sound like.</summary>
public enum AudioReverbPreset
{
    Off,
    Generic,
    Room,
    Bathroom,
    StoneRoom,
    Auditorium,
    ConcertHall,
    Cave,
    Arena,
    Hangar,
    Hallway,
    Alley,
    Forest,
    City,
    Mountains,
    Underwater,
}
