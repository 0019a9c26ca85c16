/*
 * Gathers the chests below it once, in Awake, and publishes itself in a slot per engine, through
 * which the static Get finds them.
 */
using Velto;

/// <summary>The card slots of the chest list: every <see cref="TreasureChest"/> below it, in hierarchy order.</summary>
public class TreasureChestList : Behaviour
{
    public static TreasureChestList? instance
    {
        get => EngineLocal<Holder>.Current.list;
        set => EngineLocal<Holder>.Current.list = value;
    }

    sealed class Holder
    {
        public TreasureChestList? list;
    }

    public List<TreasureChest> treasureChestList = new();

    protected override void Awake()
    {
        instance = this;
        treasureChestList = GetComponentsInChildren<TreasureChest>(true).ToList();
    }

    /// <summary>
    /// Clears the slot only if it still holds this list, so a successor stays published.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Hands out the live list itself, or a new empty one while no list is published.
    /// </summary>
    public static List<TreasureChest> Get() => instance?.treasureChestList ?? [];
}
