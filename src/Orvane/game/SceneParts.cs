using Velto;

// Scene parts the game manager refers to; their behaviour arrives with the treasure-chest,
// catalogue, tutorial and map-panel work.

/// <summary>The 3D balloon models, one per catalogue entry.</summary>
public class BallonModelList : Behaviour
{
    public List<GameObject> childs = new();

    public int Count => childs.Count;

    public int FindChildrenIndexWithName(string targetName) => childs.FindIndex(c => c != null && c.Name == targetName);
}

/// <summary>Guided tutorial steps.</summary>
public class Teach : Behaviour
{
}

/// <summary>The display of one treasure chest.</summary>
public class TreasureChest : Behaviour
{
    public int SerialNumber;
    public DoubleVector2 location;
    public int type;
    public float distance = 100;
    public float triggerDistance = -1;
}
