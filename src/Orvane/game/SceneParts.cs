using Velto;

// Scene parts the game manager refers to whose behaviour arrives with the map-panel work.

/// <summary>The display of one treasure chest.</summary>
public class TreasureChest : Behaviour
{
    public int SerialNumber;
    public DoubleVector2 location;
    public int type;
    public float distance = 100;
    public float triggerDistance = -1;
}
