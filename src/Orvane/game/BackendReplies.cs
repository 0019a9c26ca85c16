// Reply records of the web-app backend. Members match fields by exact name.

[Serializable]
public class AllResult
{
    public bool success;
    public string msg = "";
}

[Serializable]
public class TokenResult
{
    public bool success;
    public string msg = "";
    public string token = "";
}

[Serializable]
public class CollectedResult
{
    public bool success;
    public string msg = "";
    /// <summary>
    /// Starts as an empty list, so a newly constructed reply can be enumerated without a null
    /// check.
    /// </summary>
    public List<CollectedData> data = new();
}

[Serializable]
public class CollectedData
{
    public int serialNumber;
    /// <summary>
    /// A double holds whole numbers exactly up to 2^53, whereas the storage classes count in 64-bit
    /// integers.
    /// </summary>
    public double totalCount;
}

[Serializable]
public class CollectResult
{
    public bool success;
    public string msg = "";
    public CollectData data = new();
}

[Serializable]
public class CollectData
{
    public double totalCount;
    public bool addPoint;
    public double point;
}
