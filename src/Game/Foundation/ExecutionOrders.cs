namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The game's one table of execution orders (lower first; every component not named here is 0). Managers are
/// created in this order and run their creation, start and update steps in it, so the save document exists
/// before any other manager's creation step runs.
/// </summary>
public static class ExecutionOrders
{
    public const int CloudSaveManager = -999999;

    public const int CurrencyManager = -1500;

    /// <summary>After the save and the currencies, so purchases left open by an earlier run are credited into the stored save.</summary>
    public const int StoreManager = -1400;

    public const int HiroController = -1000;

    public const int AudioManager = -1000;

    public const int VibrationManager = -1000;

    /// <summary>Every object pool.</summary>
    public const int ObjectPool = -1000;

    /// <summary>Before every manager's update, so callbacks posted from other threads reach this frame's logic.</summary>
    public const int MainThreadDispatcher = -900;

    public const int GameManager = -750;

    public const int UIManager = -500;

    public const int CannonProjectileController = -100;

    public const int Default = 0;
}
